using System.Numerics;

namespace Derrick;

/// <summary>
/// What a pointer receiver is told. The dispatcher keeps one per pointer and refills it for every event, so
/// receivers must copy what they want to keep rather than the event itself.
/// </summary>
public sealed class PointerEvent
{
    internal PointerEvent(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Screen pixels, bottom-left origin, Y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the current press began (the last one, once released).</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the pointer's previous sample, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel notches this frame.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The pointer moved beyond the drag threshold since the press; a click no longer follows.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>True for the first drag event of a press, so a receiver can take its starting point.</summary>
    public bool IsDragStart { get; internal set; }

    /// <summary>The object that took the press: the one that received pointer down (or, lacking one, the click).</summary>
    public SceneObject? PressedObject { get; internal set; }

    /// <summary>The object of the topmost graphic under the pointer; null over no UI.</summary>
    public SceneObject? HoveredObject { get; internal set; }
}
