namespace Derrick;

/// <summary>A button's state between frames: what the next frame turns into held, went down and went up.</summary>
[Flags]
internal enum PendingButton : byte
{
    None = 0,
    Held = 1,
    Pressed = 2,
    Released = 4,
    All = Held | Pressed | Released,
}
