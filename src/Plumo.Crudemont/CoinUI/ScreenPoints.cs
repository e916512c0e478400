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

    /// <summary>The world point on the rectangle's plane under a screen point.</summary>
    public static bool TryWorldPointOn(RectangleTransform? rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        if (rect == null || !rect.ScreenPointToLocalPoint(screenPoint, null, out var local))
        {
            worldPoint = default;
            return false;
        }
        worldPoint = rect.Transform.TransformPoint(new Vector3(local, 0f));
        return true;
    }

    /// <summary>The point under a screen point in the space of the element's parent rectangle (z = 0), ready for its local position.</summary>
    public static bool TryLocalPointInParent(Transform element, Vector2 screenPoint, out Vector3 localPoint)
    {
        var parent = element.Parent?.SceneObject.GetComponent<RectangleTransform>();
        if (parent == null || !parent.ScreenPointToLocalPoint(screenPoint, null, out var local))
        {
            localPoint = default;
            return false;
        }
        localPoint = new Vector3(local, 0f);
        return true;
    }
}
