using Derrick.Testing;

namespace Derrick.Tests;

/// <summary>Whether the quit's own writes reached the disk, which the game turns into its exit code.</summary>
public sealed class QuitSaveTests : IDisposable
{
    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quit_that_cannot_write_the_store_says_so_and_one_that_can_does_not(bool diskFails)
    {
        using var log = new LogCapture();
        var runtime = new Runtime(new RuntimeOptions { DataDirectory = data.Path, LogToConsole = false });
        SettingsStore.SetInt("coins", 1);
        runtime.RunFrame(1f / 60f);
        SettingsStore.WaitForWrites();
        if (diskFails)
        {
            // The failure a disk would give: the file replaced by a folder that the store's rename cannot replace.
            string settings = data.File("settings.json");
            File.Delete(settings);
            Directory.CreateDirectory(Path.Combine(settings, "in the way"));
        }
        SettingsStore.SetInt("coins", 2);

        runtime.Dispose();

        Assert.Equal(diskFails, runtime.QuitSaveFailed);
        Assert.Equal(diskFails, log.Errors.Any(line => line.Contains("could not save when quitting", StringComparison.Ordinal)));
    }
}
