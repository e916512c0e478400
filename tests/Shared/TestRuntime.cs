using Derrick;

namespace Derrick.Testing;

/// <summary>Runtimes for tests that drive the engine themselves: quiet on the console, with a fixed random seed.</summary>
internal static class TestRuntime
{
    /// <param name="contentRoot">The data assets' folder; null when the test loads none.</param>
    /// <param name="wallClock">The wall clock at the start; null for the system's.</param>
    public static Runtime Open(TempDirectory data, string? contentRoot = null, DateTime? wallClock = null) =>
        new(new RuntimeOptions { DataDirectory = data.Path, ContentRoot = contentRoot, LogToConsole = false, RandomSeed = 1, WallClock = wallClock });
}
