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
