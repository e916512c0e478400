using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The ground arrow that walks with the player and points at where the tutorial wants the player to go. It
/// shows only while the target is farther than <see cref="ShownBeyond"/>, growing longer with the distance.
/// </summary>
public sealed class DirectionalSequenceOfArrow : Component
{
    /// <summary>Nearer than this the player can see the place itself, so the arrow hides.</summary>
    public const float ShownBeyond = 14f;

    // The arrow's length is the distance over this, less one unit.
    private const float DistancePerLength = 10f;

    /// <summary>Where the arrow points; the tutorial's steps set it and never clear it.</summary>
    public Transform? target;

    /// <summary>The flat arrow picture, whose height is the arrow's length.</summary>
    public SpriteRenderer? arrowSprite;

    /// <summary>A target is set and its object has not been destroyed.</summary>
    public bool HasTarget => target != null && SceneObject.Exists(target.SceneObject);

    public void SetTarget(Transform t) => target = t;

    /// <summary>Points <paramref name="arrow"/> at <paramref name="place"/> as <paramref name="step"/> starts, or logs what the step lacks.</summary>
    internal static void PointFor(Component step, DirectionalSequenceOfArrow? arrow, Transform? place)
    {
        if (arrow == null || place == null)
        {
            Log.Error($"[{step.GetType().Name}] '{step.Name}' needs a directional arrow and a place to point it at; the arrow is left as it is.");
            return;
        }
        arrow.SetTarget(place);
    }

    protected override void OnFirstFrame()
    {
        if (arrowSprite == null)
        {
            Log.Error($"[DirectionalSequenceOfArrow] '{Name}' has no arrow sprite; it only turns.");
        }
    }

    protected override void OnAfterFrame()
    {
        var player = ThePlayer.Instance;
        if (!HasTarget || player == null)
        {
            SetSpriteShown(false);
            return;
        }
        var aim = target!.Position;
        float distance = Vector3.Distance(player.Transform.Position, aim);
        if (distance > ShownBeyond)
        {
            SetSpriteShown(true);
            if (arrowSprite != null)
            {
                arrowSprite.Size = new Vector2(arrowSprite.Size.X, distance / DistancePerLength - 1f);
            }
        }
        else
        {
            SetSpriteShown(false);
        }
        // Looking at the target's point at the arrow's own height keeps the arrow flat on the ground.
        aim.Y = Transform.Position.Y;
        Transform.LookAt(aim);
    }

    private void SetSpriteShown(bool shown)
    {
        if (arrowSprite != null)
        {
            arrowSprite.Enabled = shown;
        }
    }
}
