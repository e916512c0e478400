using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>World axis-aligned boxes around what renderers draw.</summary>
internal static class WorldBounds
{
    /// <summary>The box around a renderer's unit shape as its transform places, turns and scales it.</summary>
    public static Bounds Of(MeshRenderer renderer)
    {
        var half = renderer.Shape switch
        {
            MeshShape.Cylinder or MeshShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
            MeshShape.Plane => new Vector3(5f, 0f, 5f),
            _ => new Vector3(0.5f),
        };
        var m = renderer.Transform.LocalToWorld;
        // Each world axis gathers the absolute contribution of every local axis of the box.
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(renderer.Transform.Position, extents * 2f);
    }

    /// <summary>The box around every renderer on <paramref name="root"/> and its active children; false when there is none.</summary>
    public static bool TryEnclosingRenderers(SceneObject root, out Bounds bounds)
    {
        bounds = default;
        bool any = false;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            Include(ref bounds, ref any, Of(renderer));
        }
        return any;
    }

    public static void Include(ref Bounds bounds, ref bool any, Bounds next)
    {
        if (any)
        {
            bounds.Encapsulate(next);
        }
        else
        {
            bounds = next;
            any = true;
        }
    }
}
