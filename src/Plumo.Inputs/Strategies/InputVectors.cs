using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>The small vector sums and screen measures input code shares.</summary>
internal static class InputVectors
{
    /// <summary>The screen's width and height in pixels.</summary>
    public static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    /// <summary>A screen point as fractions of the screen size.</summary>
    public static Vector2 ScreenFraction(Vector2 point) => point / ScreenSize;

    /// <summary>The direction of <paramref name="value"/>, or zero for a zero vector (never NaN).</summary>
    public static Vector2 NormalizedOrZero(Vector2 value)
    {
        float length = value.Length();
        return length > 0f ? value / length : Vector2.Zero;
    }

    /// <summary><paramref name="value"/> scaled down to <paramref name="maxLength"/> when longer, direction kept.</summary>
    public static Vector2 ClampLength(Vector2 value, float maxLength)
    {
        float length = value.Length();
        return length > maxLength ? value * (maxLength / length) : value;
    }

    /// <summary>Hermite interpolation from <paramref name="from"/> to <paramref name="to"/>, t clamped to 0..1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return from + (to - from) * (t * t * (3f - 2f * t));
    }
}
