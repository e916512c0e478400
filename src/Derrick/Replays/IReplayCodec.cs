using System.Numerics;

namespace Derrick;

/// <summary>
/// The values a replay record is made of, one method a kind. <see cref="ReplayWriter"/> writes the value it is given
/// and returns it; <see cref="ReplayFrameReader"/> ignores it, reads the next value, checks it and returns it. So one
/// description of a record (<see cref="ReplayFormat.Change"/>) both writes it and reads it back.
/// </summary>
internal interface IReplayCodec
{
    /// <summary>An index below <paramref name="count"/> kept in one byte; <paramref name="what"/> names it in a refusal.</summary>
    int Index(int index, int count, string what);

    /// <summary>An index below <paramref name="count"/> kept in two bytes.</summary>
    int WideIndex(int index, int count, string what);

    /// <summary>How many of <paramref name="things"/> follow, at most <paramref name="most"/>, in one byte.</summary>
    int Count(int count, int most, string things);

    PendingButton Button(PendingButton state);

    bool Flag(bool value);

    int Int32(int value);

    /// <summary>A stick's or trigger's value, from -1 to 1.</summary>
    float Axis(float value);

    /// <summary>A stick's two axes, each from -1 to 1.</summary>
    Vector2 Stick(Vector2 stick);

    /// <summary>A finite point on the screen, or a finite scroll.</summary>
    Vector2 Point(Vector2 point);

    /// <summary>A side of the screen in pixels, from 1 to <see cref="ReplayFormat.MaximumScreenSide"/>.</summary>
    int ScreenSide(int side);

    /// <summary>A frame's time in seconds, finite and not negative.</summary>
    float FrameTime(float seconds);

    /// <summary>What to throw for a tag that names no change record.</summary>
    Exception NotAChange(byte tag);
}
