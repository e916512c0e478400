namespace Derrick;

/// <summary>
/// Runs the engine with no window for tests, tools and benchmarks. Frame times are given by the caller, so
/// every run of the same steps gives the same result.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly bool ownsDataDirectory;

    /// <summary>A runtime on a fresh temporary data directory, removed again on dispose.</summary>
    public HeadlessHost(IReadOnlyList<SceneDefinition>? buildList = null, string? contentRoot = null, int randomSeed = 1)
        : this(new RuntimeOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "derrick-" + Guid.NewGuid().ToString("N")),
            BuildList = buildList ?? [],
            ContentRoot = contentRoot,
            Headless = true,
            RandomSeed = randomSeed,
            LogToConsole = false,
        }, ownsDataDirectory: true)
    {
    }

    /// <summary>A runtime with the caller's options; a given data directory is left in place.</summary>
    public HeadlessHost(RuntimeOptions options)
        : this(options, ownsDataDirectory: false)
    {
    }

    private HeadlessHost(RuntimeOptions options, bool ownsDataDirectory)
    {
        this.ownsDataDirectory = ownsDataDirectory;
        Runtime = new Runtime(options);
    }

    public Runtime Runtime { get; }

    public string DataDirectory => Runtime.DataDirectory;

    public void RunFrame(float frameTime = DefaultFrameTime) => Runtime.RunFrame(frameTime);

    public void RunFrames(int count, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < count && !Runtime.QuitRequested; i++)
        {
            Runtime.RunFrame(frameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float frameTime = DefaultFrameTime) =>
        RunFrames((int)MathF.Ceiling(seconds / frameTime - 1e-4f), frameTime);

    /// <summary>Runs frames until the condition holds; false if it still did not after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Runtime.RunFrame(frameTime);
        }
        return condition();
    }

    /// <summary>Loads a scene of the build list at once, outside the frame loop (set-up code in tests and tools).</summary>
    public Scene LoadSceneNow(string name, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        Scenes.Load(name, mode);
        Scenes.ProcessPending();
        return Scenes.FindLoadedScene(name) ?? throw new InvalidOperationException($"Scene '{name}' did not load; see the log.");
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open (a test's reader) must not fail the test; the OS cleans temp.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
