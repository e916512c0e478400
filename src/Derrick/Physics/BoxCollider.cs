/*
 * Builds an oriented world-space box from the local size and the object's transform, and marks the
 * shape changed after each new size.
 */
using System.Numerics;

namespace Derrick;

/// <summary>An oriented box: <see cref="Collider.Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [Authored] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            Checked.NonNegative(value.X, nameof(Size));
            Checked.NonNegative(value.Y, nameof(Size));
            Checked.NonNegative(value.Z, nameof(Size));
            size = value;
            MarkShapeChanged();
        }
    }

    private protected override void BuildShape(Transform transform, out WorldShape result)
    {
        var worldCenter = WorldCenter(transform);
        // Abs keeps the half extents non-negative under a mirroring scale: size (2, 1, 1) at scale
        // (-3, 1, 1) gives (3, 0.5, 0.5).
        var half = Vector3.Abs(size * transform.LossyScale) * 0.5f;
        result = WorldShape.Box(worldCenter, transform.WorldRotation, half);
    }
}
