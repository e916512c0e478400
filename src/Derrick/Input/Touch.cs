using System.Numerics;

namespace Derrick;

/// <summary>One finger on the screen during the current frame. Positions are screen pixels, bottom-left origin, Y up.</summary>
public readonly struct Touch
{
    internal Touch(int fingerId, Vector2 position, Vector2 delta, Vector2 startPosition, TouchPhase phase, int tapCount)
    {
        FingerId = fingerId;
        Position = position;
        Delta = delta;
        StartPosition = startPosition;
        Phase = phase;
        TapCount = tapCount;
    }

    /// <summary>Stays the same from the finger's touching down to its lifting; may be reused after that.</summary>
    public int FingerId { get; }

    public Vector2 Position { get; }

    /// <summary>How far the finger moved since the last frame; zero in the frame it began or ended.</summary>
    public Vector2 Delta { get; }

    /// <summary>Where the finger touched down.</summary>
    public Vector2 StartPosition { get; }

    public TouchPhase Phase { get; }

    /// <summary>1 for a lone touch; 2, 3 ... when it follows a lifted touch quickly and close by (double taps).</summary>
    public int TapCount { get; }

    /// <summary>Down in this frame: began, moved or stationary.</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
