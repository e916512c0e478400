using Derrick;

namespace Plumo.Utils;

/// <summary>Gathering world axis-aligned boxes into one.</summary>
internal static class WorldBounds
{
    /// <summary>The box around every renderer on <paramref name="root"/> and its active children; false when there is none.</summary>
    public static bool TryEnclosingRenderers(SceneObject root, out Bounds bounds)
    {
        bounds = default;
        bool any = false;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            Include(ref bounds, ref any, renderer.Bounds);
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
