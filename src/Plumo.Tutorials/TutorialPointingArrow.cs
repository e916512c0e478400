using System.Numerics;
using Derrick;

namespace Plumo.Tutorials;

/// <summary>
/// Turns its pivot so the child arrow points level toward a target, and hides the arrow once the target is
/// nearer than <see cref="hideBelowDistance"/>. The game's steps give it its target.
/// </summary>
public class TutorialPointingArrow : Component
{
    public float hideBelowDistance = 3f;

    /// <summary>The visible arrow, a child of this pivot pointing along the pivot's forward.</summary>
    public SceneObject? childArrow;

    public Transform? target;

    [RuntimeOnly] public Vector3 direction;

    public void SetTarget(Transform target)
    {
        this.target = target;
        EnableArrow();
    }

    public void RemoveTarget()
    {
        target = null;
        DisableArrow();
    }

    protected override void OnFirstFrame()
    {
        if (childArrow == null)
        {
            Log.Error($"[TutorialPointingArrow] '{Name}' has no child arrow to show; it only turns.");
        }
        if (target != null)
        {
            EnableArrow();
        }
        else
        {
            DisableArrow();
        }
    }

    protected override void OnAfterFrame() => CheckForTarget();

    protected virtual void CheckForTarget()
    {
        if (target == null)
        {
            return;
        }
        // A destroyed target would leave the arrow pointing at where it was.
        if (!SceneObject.Exists(target.SceneObject))
        {
            RemoveTarget();
            return;
        }
        PointTowardsTarget();
    }

    protected virtual void PointTowardsTarget()
    {
        direction = target!.Position - Transform.Position;
        if (direction.Length() < hideBelowDistance)
        {
            DisableArrow();
            return;
        }
        EnableArrow();
        direction.Y = 0f;
        // Straight above or below there is no level heading to take, so the last one stays.
        if (direction.LengthSquared() > 1e-12f)
        {
            Transform.WorldRotation = Rotation.LookRotation(direction, Vector3.UnitY);
        }
    }

    protected virtual void DisableArrow() => childArrow?.SetActive(false);

    protected virtual void EnableArrow() => childArrow?.SetActive(true);
}
