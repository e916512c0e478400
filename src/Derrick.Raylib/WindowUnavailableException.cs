namespace Derrick.Raylib;

/// <summary>The game window cannot be opened (no display, no OpenGL 3.3); the message is meant for the player.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    public WindowUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
