using System.Numerics;

namespace Derrick;

/// <summary>The mouse: raw pointer, buttons and wheel written between frames, and the frame's view of them.</summary>
internal sealed class MouseDevice
{
    private static readonly int ButtonCount = Enum.GetValues<MouseButton>().Length;

    private Vector2 rawPosition;
    private Vector2 pendingScroll;
    private bool hasPosition;

    public ButtonStates Buttons { get; } = new(ButtonCount);

    public Vector2 Position { get; private set; }

    public Vector2 Delta { get; private set; }

    public Vector2 Scroll { get; private set; }

    public static int Checked(MouseButton button)
    {
        if ((uint)button >= (uint)ButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Not a mouse button.");
        }
        return (int)button;
    }

    public Vector2 RawPosition => rawPosition;

    public Vector2 PendingScroll
    {
        get => pendingScroll;
        set => pendingScroll = value;
    }

    public void SetRawPosition(Vector2 position) => rawPosition = position;

    public void AddRawScroll(Vector2 delta) => pendingScroll += delta;

    public void Advance()
    {
        // The first position seen is where the pointer already was, not a jump from the corner.
        Delta = hasPosition ? rawPosition - Position : Vector2.Zero;
        Position = rawPosition;
        hasPosition = true;
        Scroll = pendingScroll;
        pendingScroll = Vector2.Zero;
        Buttons.Advance();
    }

    public void Reset()
    {
        rawPosition = pendingScroll = Position = Delta = Scroll = Vector2.Zero;
        hasPosition = false;
        Buttons.Reset();
    }
}
