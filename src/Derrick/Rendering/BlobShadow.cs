using System.Numerics;
using Derrick.Backend;

namespace Derrick;

/// <summary>
/// A soft dark disc on the ground under its object, so a figure reads as standing on the field. The ground is
/// the first collider straight below the object, or the plane y = 0 when there is none; the disc fades out as
/// the object rises towards <see cref="MaxHeight"/>.
/// </summary>
public sealed class BlobShadow : Component
{
    // Casts start this far above the object so one standing exactly on a surface still finds it.
    private const float CastLift = 0.1f;

    [Authored] private float radius = 0.5f;
    [Authored] private float opacity = 0.35f;
    [Authored] private float softness = 0.6f;
    [Authored] private float maxHeight = 8f;

    /// <summary>Radius of the disc in world units.</summary>
    public float Radius
    {
        get => radius;
        set => radius = Checked.NonNegative(value, nameof(Radius));
    }

    /// <summary>Darkness at the disc's centre when the object stands on the ground, 0..1.</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = Math.Clamp(Checked.Finite(value, nameof(Opacity)), 0f, 1f);
    }

    /// <summary>Share of the radius over which the edge fades out: 0 is a hard edge, 1 fades from the centre.</summary>
    public float Softness
    {
        get => softness;
        set => softness = Math.Clamp(Checked.Finite(value, nameof(Softness)), 0f, 1f);
    }

    /// <summary>Height above the ground at which the shadow has faded away; farther ground is not looked for.</summary>
    public float MaxHeight
    {
        get => maxHeight;
        set => maxHeight = Checked.Positive(value, nameof(MaxHeight));
    }

    /// <summary>
    /// A sphere the disc lies within wherever it falls (from just above the object down to <see cref="MaxHeight"/>
    /// below it): a view that misses it needs no look for the ground.
    /// </summary>
    public void GetReach(out Vector3 centre, out float reach)
    {
        float span = maxHeight + CastLift;
        centre = Transform.Position + new Vector3(0f, CastLift - span * 0.5f, 0f);
        reach = span * 0.5f + radius;
    }

    /// <summary>
    /// Where the shadow falls: the ground point under the object, its surface normal and the shadow's opacity
    /// there. False when there is no ground within <see cref="MaxHeight"/> below the object.
    /// </summary>
    public bool TryFindGround(out Vector3 point, out Vector3 normal, out float strength)
    {
        var position = Transform.Position;
        var origin = position + new Vector3(0f, CastLift, 0f);
        if (PhysicsWorld.Raycast(origin, -Vector3.UnitY, out var hit, maxHeight + CastLift))
        {
            point = hit.Point;
            normal = hit.Normal;
        }
        else if (position.Y >= -CastLift && position.Y <= maxHeight)
        {
            point = new Vector3(position.X, 0f, position.Z);
            normal = Vector3.UnitY;
        }
        else
        {
            point = default;
            normal = default;
            strength = 0f;
            return false;
        }
        float height = MathF.Max(position.Y - point.Y, 0f);
        strength = opacity * (1f - height / maxHeight);
        return strength > 0f;
    }

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);
}
