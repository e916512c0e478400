namespace Derrick;

/// <summary>
/// The size of the picture being drawn, in pixels. The window backend keeps it up to date; with no window it
/// stays at 1280 × 720 so headless runs project points as a default window would. Screen points are pixels
/// from the bottom-left corner, X to the right and Y up.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static State S => RuntimeState<State>.Current;

    public static int Width => S.Width;

    public static int Height => S.Height;

    /// <summary>
    /// Whether the game asks for the whole screen; the window backend follows it at the start of each frame.
    /// With no window it is only remembered.
    /// </summary>
    public static bool FullScreen
    {
        get => S.FullScreen;
        set => S.FullScreen = value;
    }

    /// <summary>Width over height.</summary>
    public static float Aspect
    {
        get
        {
            var s = S;
            return (float)s.Width / s.Height;
        }
    }

    /// <summary>Called by the window backend when the drawable area changes size.</summary>
    public static void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var s = S;
        s.Width = width;
        s.Height = height;
    }

    /// <summary>Back to the headless size and a windowed picture, for when the window closes.</summary>
    public static void ResetToDefault()
    {
        var s = S;
        s.Width = DefaultWidth;
        s.Height = DefaultHeight;
        s.FullScreen = false;
    }

    private sealed class State
    {
        public int Width = DefaultWidth;
        public int Height = DefaultHeight;
        public bool FullScreen;
    }
}
