/*
 * Links the world to a screenshot: one method turns a world point into a pixel, and the other
 * counts matching pixels in a square round such a point.
 */
using System.Numerics;
using Derrick;
using ReadBack = Derrick.Raylib.Tests.Support.PngImage;

namespace Crudemont.Tests.Window;

/// <summary>Where world points land on a screenshot, and how many pixels of a colour lie round a point.</summary>
internal static class ScreenshotPixels
{
    public static (int X, int Y) OnImage(Camera camera, Vector3 world, ReadBack image)
    {
        var point = camera.WorldToScreenPoint(world);
        // Scales from screen to image size and turns y over. On a 1280x720 screen with a 2560x1440
        // image, (320, 180) becomes (640, 1080).
        return ((int)(point.X / Screen.Width * image.Width), (int)((1f - point.Y / Screen.Height) * image.Height));
    }

    public static int Count(ReadBack image, (int X, int Y) centre, int half, Func<(byte R, byte G, byte B), bool> matches)
    {
        int count = 0;
        // The square is clipped to the image, so a centre near or beyond the edge is allowed. Its
        // far edges are left out: half 5 covers at most 10 by 10 pixels.
        for (int y = Math.Max(0, centre.Y - half); y < Math.Min(image.Height, centre.Y + half); y++)
        {
            for (int x = Math.Max(0, centre.X - half); x < Math.Min(image.Width, centre.X + half); x++)
            {
                count += matches(image[x, y]) ? 1 : 0;
            }
        }
        return count;
    }
}
