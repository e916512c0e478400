namespace Crudemont.Tests;

/// <summary>
/// A test class with a data directory of its own and what the engine logs captured; the capture ends before the
/// directory is removed.
/// </summary>
public abstract class DataDirectoryTest : IDisposable
{
    private protected readonly TempDirectory data = new();
    private protected readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        data.Dispose();
        GC.SuppressFinalize(this);
    }
}
