namespace Derrick.Raylib;

/// <summary>
/// Where a window's inside (below its title bar) sits on the desktop and how big it is, in window units with the
/// desktop's origin top-left; also used for a monitor's area.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>How much of the window's top edge must lie on a monitor for the window to be reachable.</summary>
    public const int GraspableWidth = 96;
    public const int GraspableHeight = 24;

    /// <summary>
    /// Room left above a window moved onto a monitor, for the title bar the system may draw above its inside.
    /// </summary>
    public const int TitleBarAllowance = 32;

    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>
    /// This placement when it lies wholly on one of <paramref name="monitors"/>; otherwise moved and shrunk onto the
    /// monitor it overlaps most (the nearest when it overlaps none), with <see cref="TitleBarAllowance"/> kept free
    /// above it. With no monitors reported it is returned as it is.
    /// </summary>
    public WindowPlacement FittedOnto(ReadOnlySpan<WindowPlacement> monitors)
    {
        if (monitors.IsEmpty)
        {
            return this;
        }
        var best = monitors[0];
        long bestOverlap = -1;
        long bestDistance = long.MaxValue;
        foreach (var monitor in monitors)
        {
            if (X >= monitor.X && Y >= monitor.Y && Right <= monitor.Right && Bottom <= monitor.Bottom)
            {
                return this;
            }
            long overlap = (long)Math.Max(0, Math.Min(Right, monitor.Right) - Math.Max(X, monitor.X))
                * Math.Max(0, Math.Min(Bottom, monitor.Bottom) - Math.Max(Y, monitor.Y));
            long dx = ((long)X + Right - monitor.X - monitor.Right) / 2;
            long dy = ((long)Y + Bottom - monitor.Y - monitor.Bottom) / 2;
            long distance = dx * dx + dy * dy;
            if (overlap > bestOverlap || (overlap == bestOverlap && distance < bestDistance))
            {
                (best, bestOverlap, bestDistance) = (monitor, overlap, distance);
            }
        }
        int top = best.Y + Math.Min(TitleBarAllowance, best.Height / 4);
        int width = Math.Min(Width, best.Width);
        int height = Math.Min(Height, best.Bottom - top);
        return new WindowPlacement(Math.Clamp(X, best.X, best.Right - width), Math.Clamp(Y, top, best.Bottom - height), width, height);
    }

    /// <summary>
    /// Whether the window's top strip (where it is grabbed to move it) overlaps one of <paramref name="monitors"/>
    /// by at least <see cref="GraspableWidth"/> × <see cref="GraspableHeight"/>: a window placed on a monitor
    /// that is gone now would open out of reach.
    /// </summary>
    public bool IsReachableOn(ReadOnlySpan<WindowPlacement> monitors)
    {
        foreach (var monitor in monitors)
        {
            int overlapWidth = Math.Min(X + Width, monitor.X + monitor.Width) - Math.Max(X, monitor.X);
            int overlapHeight = Math.Min(Y + GraspableHeight, monitor.Y + monitor.Height) - Math.Max(Y, monitor.Y);
            if (overlapWidth >= Math.Min(GraspableWidth, Width) && overlapHeight >= GraspableHeight)
            {
                return true;
            }
        }
        return false;
    }
}
