using System.Numerics;
using Derrick;

namespace Plumo.Utils;

public static class PlumoRectTransformExtensions
{
    /// <summary>
    /// The element's size times its lossy scale, centred on its world position (the pivot is not taken into
    /// account). A negative scale gives a negative width or height.
    /// </summary>
    public static AlignedRect WorldRect(this RectangleTransform rect)
    {
        var scale = rect.Transform.LossyScale;
        var size = rect.Rect.Size * new Vector2(scale.X, scale.Y);
        var position = rect.Transform.Position;
        return new AlignedRect(new Vector2(position.X, position.Y) - size * 0.5f, size);
    }

    /// <summary>
    /// Whether the two world rectangles share some area. A rectangle with a negative width or height overlaps
    /// nothing unless <paramref name="allowInverse"/>, which takes it as the area between its corners.
    /// </summary>
    public static bool Overlaps(this RectangleTransform rect1, RectangleTransform rect2, bool allowInverse = false)
    {
        var first = rect1.WorldRect();
        var second = rect2.WorldRect();
        if (allowInverse)
        {
            first = AlignedRect.FromCorners(first.Min, first.Max);
            second = AlignedRect.FromCorners(second.Min, second.Max);
        }
        return first.Overlaps(second);
    }
}
