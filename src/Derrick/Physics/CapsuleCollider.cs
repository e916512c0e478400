/*
 * Describes a capsule as a world-space segment plus a radius, derived from the local dimensions
 * and the object's transform. Each setter checks its value, stores it and marks the shape changed.
 * BuildShape then picks the axis, scales radius and height separately, and places the segment's
 * ends around the world centre.
 */
using System.Numerics;

namespace Derrick;

/// <summary>
/// A capsule: a cylinder with hemispherical ends, <see cref="Height"/> end to end along local axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z). A height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Authored] private float radius = 0.5f;
    [Authored] private float height = 2f;
    [Authored] private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = Checked.NonNegative(value, nameof(Radius));
            MarkShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = Checked.NonNegative(value, nameof(Height));
            MarkShapeChanged();
        }
    }

    /// <summary>Local axis of the capsule: 0 = X, 1 = Y (the default), 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            direction = value is >= 0 and <= 2 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (X), 1 (Y) or 2 (Z).");
            MarkShapeChanged();
        }
    }

    private protected override void BuildShape(Transform transform, out WorldShape result)
    {
        var worldCenter = WorldCenter(transform);
        var scale = Vector3.Abs(transform.LossyScale);
        Vector3 localAxis;
        float axisScale, radialScale;
        switch (direction)
        {
            case 0:
                localAxis = Vector3.UnitX;
                axisScale = scale.X;
                // The cross-section stays round, so under uneven scale the larger of the two
                // sideways scales sets the radius.
                radialScale = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                localAxis = Vector3.UnitZ;
                axisScale = scale.Z;
                radialScale = MathF.Max(scale.X, scale.Y);
                break;
            default:
                localAxis = Vector3.UnitY;
                axisScale = scale.Y;
                radialScale = MathF.Max(scale.X, scale.Z);
                break;
        }
        float worldRadius = radius * radialScale;
        // Half the segment between the cap centres, as the caps take one radius at each end.
        // Height 2 and radius 0.5 at scale 1 give 0.5; height 0.5 would give -0.25, so it is held
        // at 0 and both ends meet as a sphere.
        float halfCore = MathF.Max(0f, height * axisScale * 0.5f - worldRadius);
        var axis = Vector3.Transform(localAxis, transform.WorldRotation) * halfCore;
        result = WorldShape.Capsule(worldCenter - axis, worldCenter + axis, worldRadius);
    }
}
