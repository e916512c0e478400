using Derrick;

namespace Derrick.Testing;

/// <summary>Collects what the engine logs while it lives (the runtime drops subscribers when it is disposed).</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        Log.MessageLogged += OnMessage;
    }

    public List<(LogLevel Level, string Message)> Entries { get; } = new();

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>Warnings and errors, which a clean run has none of.</summary>
    public List<string> Problems => Entries.Where(e => e.Level != LogLevel.Info).Select(e => $"{e.Level}: {e.Message}").ToList();

    public void Dispose() => Log.MessageLogged -= OnMessage;

    private void OnMessage(LogLevel level, string message, string stackTrace) => Entries.Add((level, message));
}
