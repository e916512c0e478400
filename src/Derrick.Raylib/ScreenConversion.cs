using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The one place where the library's window points (top-left origin, Y down, in window units that may be
/// coarser than pixels on high-density screens) meet our screen points (bottom-left origin, Y up, in drawn
/// pixels, the same as <see cref="Screen"/> and <see cref="Camera.WorldToScreenPoint"/>). Flat drawing on the
/// screen (UI, cursor) is in window units too.
/// </summary>
internal static class ScreenConversion
{
    /// <param name="windowPoint">A point as the library reports the mouse or a touch.</param>
    /// <param name="pixelsPerWindowUnit">Drawn pixels per window unit on each axis (1 unless the screen is high-density).</param>
    public static Vector2 FromWindow(Vector2 windowPoint, Vector2 pixelsPerWindowUnit)
    {
        var pixels = windowPoint * pixelsPerWindowUnit;
        return new Vector2(pixels.X, Screen.Height - pixels.Y);
    }

    /// <summary>A screen point as a window point, the inverse of <see cref="FromWindow"/>.</summary>
    public static Vector2 ToWindow(Vector2 screenPoint, Vector2 pixelsPerWindowUnit) =>
        new Vector2(screenPoint.X, Screen.Height - screenPoint.Y) / pixelsPerWindowUnit;

    /// <summary>A screen rectangle as a window rectangle: its top-left corner and its size in window units.</summary>
    public static Rectangle ToWindow(AlignedRect screenRect, Vector2 pixelsPerWindowUnit)
    {
        var topLeft = ToWindow(new Vector2(screenRect.X, screenRect.MaxY), pixelsPerWindowUnit);
        var size = screenRect.Size / pixelsPerWindowUnit;
        return new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>Drawn pixels per window unit of the open window, on each axis.</summary>
    public static Vector2 PixelsPerWindowUnit()
    {
        int width = Raylib_cs.Raylib.GetScreenWidth();
        int height = Raylib_cs.Raylib.GetScreenHeight();
        return width > 0 && height > 0
            ? new Vector2((float)Raylib_cs.Raylib.GetRenderWidth() / width, (float)Raylib_cs.Raylib.GetRenderHeight() / height)
            : Vector2.One;
    }
}
