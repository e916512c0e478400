/*
 * Gives each instance its own directory, with a GUID in the name to keep concurrent tests apart.
 * File only builds a path and creates nothing.
 */
namespace Derrick.Testing;

/// <summary>A fresh directory under the system's temporary folder, removed again on dispose.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crudemont-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A locked, protected or already deleted directory must not fail the test during cleanup.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
