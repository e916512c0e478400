using Derrick;

namespace Derrick.Raylib.Tests.Support;

/// <summary>Comparisons of screenshot pixels with expected colours.</summary>
internal static class PixelColour
{
    public static bool Near((byte R, byte G, byte B) pixel, (byte R, byte G, byte B) colour, int tolerance) =>
        Math.Abs(pixel.R - colour.R) <= tolerance && Math.Abs(pixel.G - colour.G) <= tolerance && Math.Abs(pixel.B - colour.B) <= tolerance;

    /// <summary>Each channel within 4 of <paramref name="expected"/>: what rounding leaves of an unlit, untinted colour.</summary>
    public static void AssertNear(Color expected, (byte R, byte G, byte B) pixel, string what)
    {
        var colour = (expected.RByte, expected.GByte, expected.BByte);
        Assert.True(Near(pixel, colour, 4), $"{what} is {pixel}, expected {colour}");
    }

    /// <summary>Sunlit sand: warm, red over green over blue.</summary>
    public static bool IsSand((byte R, byte G, byte B) pixel) =>
        pixel.R > 150 && pixel.R > pixel.G && pixel.G > pixel.B && pixel.R - pixel.B > 50;

    /// <summary>Sand dimmed under the tap-to-play shade: still red over green over blue, at about half its light.</summary>
    public static bool IsShadedSand((byte R, byte G, byte B) pixel) =>
        pixel.R is > 60 and < 150 && pixel.R > pixel.G && pixel.G > pixel.B && pixel.R - pixel.B is > 12 and < 60;
}
