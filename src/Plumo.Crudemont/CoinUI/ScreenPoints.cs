using System.Numerics;
using Derrick;

namespace Plumo.Crudemont.CoinUI;

/// <summary>
/// Conversions the coin effects share between the screen, the world and their canvas. The effects live on
/// overlay canvases, which have no camera of their own: there a screen pixel is a world unit.
/// </summary>
internal static class ScreenPoints
{
    /// <summary>Where a world point appears through the main camera; false without one or behind it.</summary>
    public static bool TryProject(Vector3 worldPoint, out Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            screenPoint = default;
            return false;
        }
        var projected = camera.WorldToScreenPoint(worldPoint);
        screenPoint = new Vector2(projected.X, projected.Y);
        return projected.Z > 0f;
    }

    /// <summary>The world point under a screen point on the plane of the effect's own rectangle; false (logged) without one.</summary>
    public static bool TryWorldPointOn(Component effect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        if (!TryLocalPoint(effect.SceneObject, effect, screenPoint, out var local))
        {
            worldPoint = default;
            return false;
        }
        worldPoint = effect.Transform.TransformPoint(local);
        return true;
    }

    /// <summary>
    /// The point under a screen point in the space of the element's parent rectangle (z = 0), ready for the
    /// element's local position; false (logged for <paramref name="effect"/>) when the parent is no rectangle.
    /// </summary>
    public static bool TryLocalPointInParent(Transform element, Component effect, Vector2 screenPoint, out Vector3 localPoint) =>
        TryLocalPoint(element.Parent?.SceneObject, effect, screenPoint, out localPoint);

    private static bool TryLocalPoint(SceneObject? owner, Component effect, Vector2 screenPoint, out Vector3 localPoint)
    {
        var rect = owner?.GetComponent<RectangleTransform>();
        if (rect == null)
        {
            Log.Warning($"[{effect.GetType().Name}] '{owner?.Name}' is not on the interface: it needs a rectangle to place coins by screen point.");
            localPoint = default;
            return false;
        }
        bool hit = rect.ScreenPointToLocalPoint(screenPoint, null, out var local);
        localPoint = new Vector3(local, 0f);
        return hit;
    }
}
