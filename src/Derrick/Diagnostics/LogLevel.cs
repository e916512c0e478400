namespace Derrick;

/// <summary>How serious a logged message is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>An exception that was caught and reported; its own stack trace goes with it.</summary>
    Exception,
}
