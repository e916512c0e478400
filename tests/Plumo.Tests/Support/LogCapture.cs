/*
 * Records engine log messages with their levels, in order of arrival, from construction until
 * Dispose unhooks the static event, so that tests can assert on them.
 */
using Derrick;

namespace Plumo.Tests.Support;

/// <summary>Collects what the engine logs while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.MessageLogged += OnMessage;
    }

    public List<(LogLevel Level, string Message)> Entries { get; } = new();

    /// <summary>
    /// Filtered anew on each enumeration, so messages logged later are included.
    /// </summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogLevel level, string message, string stackTrace) => Entries.Add((level, message));
}
