namespace Derrick;

/// <summary>How a tween that plays more than once starts each new round.</summary>
public enum TweenLoopMode
{
    /// <summary>Every round runs from the start values to the end values again.</summary>
    Restart,

    /// <summary>Rounds alternate: there, then back to the start values, and so on.</summary>
    ThereAndBack,
}
