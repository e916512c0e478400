using System.Reflection;
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Crudemont.DevScenes;
using Derrick;
using Derrick.Raylib;
using Plumo.Crudemont;

namespace Crudemont;

/// <summary>Starts the game: its runtime options, its build list, and the run the command line asked for.</summary>
public static class App
{
    /// <summary>The game's name: its window's title and its data directory's folder.</summary>
    public const string Name = "Crudemont";

    /// <summary>Seconds per frame when running without a window.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>The game's version, from the executable's assembly (without build metadata).</summary>
    public static string Version { get; } = AppInfo.VersionOf(typeof(App).Assembly);

    /// <summary>
    /// The scenes of the build, in order: the game's own, the first of which (the splash) is loaded at start and
    /// loads the next (the field loader, which loads the current field), then the developer scenes, reached only with --scene.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> BuildList { get; } = [SplashScene.Definition, FieldLoaderScene.Definition, FieldScene.Definition, FieldScene.SecondDefinition, ShowcaseScene.Definition, JoystickScene.Definition];

    /// <summary>Where the data assets are: the Content folder copied beside the executable.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The runtime's options for <paramref name="options"/>; the data directory is found and created here.</summary>
    /// <exception cref="DataDirectoryException">The data directory cannot be found or created.</exception>
    /// <param name="replay">The loaded recording of <see cref="CommandLineOptions.ReplayPath"/>, to play.</param>
    public static RuntimeOptions CreateRuntimeOptions(CommandLineOptions options, bool logToConsole = true, Replay? replay = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new RuntimeOptions
        {
            RecordPath = options.RecordPath,
            RecordedLaunchArguments = LaunchArgumentsOf(options),
            Replay = replay,
            ApplicationName = Name,
            DataDirectory = DataDirectory.Resolve(Name, options.DataDir),
            ContentRoot = ContentRoot,
            ContentCheck = CheckContent,
            BuildList = BuildList,
            Headless = options.Mode == RunMode.Headless,
            LogToConsole = logToConsole,
        };
    }

    /// <summary>
    /// Logs the start, registers the object templates the content names, places the debug tools that outlive
    /// the scenes (with the developer tools of <see cref="DebugPanel"/> when <paramref name="debug"/>), and asks
    /// for the first scene (or <paramref name="sceneName"/>), which loads at the start of the next frame.
    /// </summary>
    public static void Start(Runtime runtime, string? sceneName = null, bool debug = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        FieldTemplates.Register();
        AppInfo.Version = Version;
        Log.Info($"{Name} {Version} starting; data directory: {runtime.DataDirectory}");
        PlayerSettings.Load();
        DebugTools.Place();
        var fullScreenKey = new SceneObject("Full Screen Key");
        fullScreenKey.AddComponent<FullScreenKey>();
        fullScreenKey.KeepAcrossSceneLoads();
        if (debug)
        {
            DebugPanel.Place(open: true);
        }
        Scenes.Load(sceneName ?? BuildList[0].Name);
    }

    /// <summary>
    /// The whole program: reads the command line, prints the usage or a usage error (exit code 2), or runs
    /// the game. Returns the process exit code.
    /// </summary>
    public static int Execute(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.IsValid)
        {
            return UsageError(errors, parsed.Error!);
        }
        var options = parsed.Options!;
        if (options.Mode == RunMode.Help)
        {
            output.Write(CommandLine.Usage);
            return ExitCode.Success;
        }
        if (options.Mode == RunMode.Version)
        {
            output.WriteLine($"{Name} {Version}");
            return ExitCode.Success;
        }
        if (UnknownScene(options.Scene) is { } unknown)
        {
            return UsageError(errors, unknown);
        }
        return Run(options, errors, output: output);
    }

    /// <summary>Why <paramref name="sceneName"/> cannot be started; null when it can (or none was asked for).</summary>
    private static string? UnknownScene(string? sceneName) =>
        sceneName != null && !BuildList.Any(scene => scene.Name == sceneName)
            ? $"There is no scene '{sceneName}'; the scenes are {string.Join(", ", BuildList.Select(scene => scene.Name))}."
            : null;

    /// <summary>The options that shape how a run starts, kept in its recording so the replay starts alike.</summary>
    private static string[] LaunchArgumentsOf(CommandLineOptions options)
    {
        var arguments = new List<string>();
        if (options.Scene != null)
        {
            arguments.Add("--scene");
            arguments.Add(options.Scene);
        }
        if (options.Debug)
        {
            arguments.Add("--debug");
        }
        return [.. arguments];
    }

    /// <summary>
    /// Reads the recording of <see cref="CommandLineOptions.ReplayPath"/> and takes the start it was made with;
    /// null, with the reason, when it cannot be played.
    /// </summary>
    private static Replay? LoadReplay(ref CommandLineOptions options, out string? error)
    {
        var replay = Replay.Load(options.ReplayPath!, out error);
        if (replay == null)
        {
            return null;
        }
        var recorded = CommandLine.Parse(replay.LaunchArguments);
        string? unknownScene = recorded.IsValid ? UnknownScene(recorded.Options!.Scene) : null;
        if (!recorded.IsValid || unknownScene != null)
        {
            error = $"Cannot replay '{Path.GetFullPath(options.ReplayPath!)}': it was recorded with a start this version does not have ({recorded.Error ?? unknownScene}).";
            return null;
        }
        options = options with { Scene = recorded.Options!.Scene, Debug = recorded.Options.Debug };
        return replay;
    }

    /// <summary>
    /// Runs the game as <paramref name="options"/> say and returns the process exit code. Failures are written
    /// to <paramref name="errors"/> as one line (the log file keeps the details), never thrown; broken content is
    /// listed there file by file, and the data directory is left untouched.
    /// </summary>
    /// <param name="output">Where an autoplay run prints its report; null = nowhere.</param>
    public static int Run(CommandLineOptions options, TextWriter errors, bool logToConsole = true, TextWriter? output = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(errors);
        if (options.Mode is RunMode.Help or RunMode.Version)
        {
            throw new ArgumentException("The help and the version are printed by the caller; there is nothing to run.", nameof(options));
        }
        try
        {
            if (OutputPaths.Clash(options, DataDirectory.Locate(Name, options.DataDir)) is { } clash)
            {
                return Fail(errors, clash);
            }
        }
        catch (DataDirectoryException exception)
        {
            return Fail(errors, exception.Message);
        }
        using var signals = new StopSignals();
        Replay? replay = null;
        if (options.ReplayPath != null)
        {
            replay = LoadReplay(ref options, out string? error);
            if (replay == null)
            {
                return Fail(errors, error!);
            }
        }
        try
        {
            var runtime = new Runtime(CreateRuntimeOptions(options, logToConsole, replay));
            int exitCode;
            try
            {
                signals.Attach(runtime);
                exitCode = RunWith(runtime, options, errors, output);
            }
            finally
            {
                runtime.Dispose();
            }
            return runtime.QuitSaveFailed
                ? Fail(errors, $"The game could not save when quitting: this session's progress since the last save is lost. The log in {runtime.DataDirectory} has the details.")
                : exitCode;
        }
        catch (DataDirectoryException exception)
        {
            return Fail(errors, exception.Message);
        }
        catch (ContentException exception)
        {
            // Checked before the log or any store is opened, so a broken installation leaves the player's files alone.
            return Fail(errors, exception.Message);
        }
        catch (Exception exception)
        {
            // Before the runtime exists there is no log file; the one line is all there is.
            return Fail(errors, $"Cannot start: {exception.Message}");
        }
    }

    private static int RunWith(Runtime runtime, CommandLineOptions options, TextWriter errors, TextWriter? output)
    {
        try
        {
            Start(runtime, options.Scene, options.Debug);
            if (options.Mode == RunMode.Headless)
            {
                return RunHeadless(runtime, options, errors, output);
            }

            if (options.Mode == RunMode.Screenshot)
            {
                // A picture of the window at the size asked for, whatever the player last chose.
                Screen.FullScreen = false;
            }
            if (options.Quality is { } quality)
            {
                // For this run only: the stored setting stays as the player left it.
                GraphicsQuality.Choose(quality);
            }
            // A replay draws best in a window the size it was recorded in.
            var recordedSize = runtime.Options.Replay is { } replay ? new WindowSize(replay.ScreenSize.Width, replay.ScreenSize.Height) : (WindowSize?)null;
            using var window = WindowHost.Open(runtime, RememberedWindow.SettingsFor(options, recordedSize));
            var autoplay = options.Autoplay ? AutoplayRun.Attach(runtime) : null;
            RunFrames(window, options.Frames);
            autoplay?.Finish(output ?? TextWriter.Null, options.ReportDir);
            if (options.Mode == RunMode.Play && runtime.Options.Replay == null)
            {
                RememberedWindow.Remember(window.Placement);
            }
            if (options.Mode == RunMode.Screenshot)
            {
                if (window.FramesRun < options.Frames)
                {
                    return Fail(errors, $"The window closed after {window.FramesRun} of {options.Frames} frames; no screenshot was taken.");
                }
                window.Screenshot(options.ScreenshotPath!);
                Log.Info($"Screenshot saved to {Path.GetFullPath(options.ScreenshotPath!)}");
            }
            return ExitCode.Success;
        }
        catch (WindowUnavailableException exception)
        {
            LogToFileOnly(LogLevel.Warning, exception.Message);
            return Fail(errors, exception.Message);
        }
        catch (IOException exception)
        {
            LogToFileOnly(LogLevel.Error, exception.ToString());
            return Fail(errors, exception.Message);
        }
        catch (Exception exception)
        {
            LogToFileOnly(LogLevel.Error, $"Unexpected failure: {exception}");
            return Fail(errors, $"Unexpected failure ({exception.GetType().Name}): {exception.Message} The log in {runtime.DataDirectory} has the details.");
        }
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames in the window (0 = until it closes), saying in the log when the first
    /// one is on screen: the moment the start-up benchmark measures.
    /// </summary>
    private static void RunFrames(WindowHost window, int frames)
    {
        window.Run(1);
        if (window.FramesRun == 1)
        {
            Log.Info(FirstFrameMessage);
        }
        if (frames != 1)
        {
            window.Run(frames == 0 ? 0 : frames - 1);
        }
    }

    /// <summary>The log line of the first frame drawn in the window.</summary>
    public const string FirstFrameMessage = "First frame drawn";

    /// <summary>Runs the frames asked for, or with none asked for the whole replay, as fast as they go.</summary>
    private static int RunHeadless(Runtime runtime, CommandLineOptions options, TextWriter errors, TextWriter? output)
    {
        var autoplay = options.Autoplay ? AutoplayRun.Attach(runtime) : null;
        int frames = options.Minutes is double minutes ? (int)Math.Ceiling(minutes * 60 / HeadlessFrameTime) : options.Frames;
        bool wholeReplay = frames == 0;
        int frame = 0;
        // An autoplay run has nothing more to measure once the last field is whole.
        for (; (wholeReplay ? runtime.IsReplaying : frame < frames) && !runtime.QuitRequested && autoplay?.Report.FieldOpenAt == null; frame++)
        {
            runtime.RunFrame(HeadlessFrameTime);
        }
        if (autoplay != null)
        {
            autoplay.Finish(output ?? TextWriter.Null, options.ReportDir);
            return ExitCode.Success;
        }
        if (wholeReplay)
        {
            return runtime.IsReplaying ? Fail(errors, $"Stopped after {frame} frames, before the replay ended.") : ExitCode.Success;
        }
        return frame == frames ? ExitCode.Success : Fail(errors, $"Stopped after {frame} of {frames} frames.");
    }

    /// <summary>
    /// Loads every data asset once before play and checks that the assets the game cannot run without are there,
    /// and that its fonts and pictures are there and whole; returns every error with its file, field and what was
    /// expected, empty when the content is sound.
    /// </summary>
    public static IReadOnlyList<ContentError> CheckContent()
    {
        // Assets that name a template resolve it while loading, so the templates come first.
        FieldTemplates.Register();
        return [.. Assets.ValidateAll(RequiredContent.All), .. ContentMedia.Check()];
    }

    /// <summary>Keeps the details in the log file while the console gets the one line of <see cref="Fail"/>.</summary>
    private static void LogToFileOnly(LogLevel level, string message)
    {
        bool console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            if (level == LogLevel.Error)
            {
                Log.Error(message);
            }
            else
            {
                Log.Warning(message);
            }
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
    }

    private static int UsageError(TextWriter errors, string message)
    {
        errors.WriteLine($"Crudemont: {message}");
        errors.WriteLine();
        errors.Write(CommandLine.Usage);
        return ExitCode.Usage;
    }

    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"Crudemont: {message}");
        return ExitCode.Failure;
    }
}
