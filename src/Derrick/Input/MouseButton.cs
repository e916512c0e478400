namespace Derrick;

/// <summary>A mouse button; Left is the primary one.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,
    Back,
    Forward,
}
