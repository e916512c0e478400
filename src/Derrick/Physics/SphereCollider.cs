using System.Numerics;

namespace Derrick;

/// <summary>A sphere; uneven scale takes the largest axis, so the sphere stays round.</summary>
public sealed class SphereCollider : Collider
{
    [Authored] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = Checked.NonNegative(value, nameof(Radius));
            MarkShapeChanged();
        }
    }

    private protected override void BuildShape(Transform transform, out WorldShape result)
    {
        result = WorldShape.Sphere(WorldCenter(transform), radius * MaxAbs(transform.LossyScale));
    }
}
