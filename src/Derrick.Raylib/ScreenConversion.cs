using System.Numerics;

namespace Derrick.Raylib;

/// <summary>
/// The one place where the library's window points (top-left origin, Y down, in window units that may be
/// coarser than pixels on high-density screens) meet our screen points (bottom-left origin, Y up, in drawn
/// pixels, the same as <see cref="Screen"/> and <see cref="Camera.WorldToScreenPoint"/>).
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
}
