using System.Numerics;

namespace Derrick;

/// <summary>
/// One pointer as input saw it this frame: the mouse (<see cref="MouseId"/>) or a touching finger (its own
/// id while it touches), where it is in screen pixels (bottom-left origin, Y up), whether it is pressed,
/// and the wheel movement (notches, Y positive away from the user).
/// </summary>
public readonly record struct PointerSample(int PointerId, Vector2 Position, bool Pressed, Vector2 ScrollDelta = default)
{
    public const int MouseId = -1;
}
