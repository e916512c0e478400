namespace Derrick;

/// <summary>Which way a scroll bar's value grows from 0 to 1.</summary>
public enum ScrollBarDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
