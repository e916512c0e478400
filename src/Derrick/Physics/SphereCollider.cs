using System.Numerics;

namespace Derrick;

/// <summary>A sphere; uneven scale takes the largest axis, so the sphere stays round.</summary>
public sealed class SphereCollider : Collider
{
    [Authored] private Vector3 center;
    [Authored] private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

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
        var worldCenter = Vector3.Transform(center, transform.LocalToWorld);
        result = WorldShape.Sphere(worldCenter, radius * MaxAbs(transform.LossyScale));
    }
}
