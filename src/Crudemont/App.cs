using System.Reflection;
using System.Runtime.InteropServices;
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Crudemont.DevScenes;
using Derrick;
using Derrick.Raylib;

namespace Crudemont;

/// <summary>Starts the game: its runtime options, its build list, and the run the command line asked for.</summary>
public static class App
{
    /// <summary>The game's name: its window's title and its data directory's folder.</summary>
    public const string Name = "Crudemont";

    /// <summary>Seconds per frame when running without a window.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>The game's version, from the executable's assembly (without build metadata).</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>
    /// The scenes of the build, in order: the game's own, the first of which (the splash) is loaded at start and
    /// loads the next, then the developer scenes, reached only with --scene.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> BuildList { get; } = [SplashScene.Definition, FieldScene.Definition, ShowcaseScene.Definition, JoystickScene.Definition];

    /// <summary>Where the data assets are: the Content folder copied beside the executable.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The runtime's options for <paramref name="options"/>; the data directory is found and created here.</summary>
    /// <exception cref="DataDirectoryException">The data directory cannot be found or created.</exception>
    public static RuntimeOptions CreateRuntimeOptions(CommandLineOptions options, bool logToConsole = true)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new RuntimeOptions
        {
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
        DebugTools.Place();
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
        if (options.Scene != null && !BuildList.Any(scene => scene.Name == options.Scene))
        {
            return UsageError(errors, $"There is no scene '{options.Scene}'; the scenes are {string.Join(", ", BuildList.Select(scene => scene.Name))}.");
        }
        return Run(options, errors, output: output);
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
        if (options.Mode == RunMode.Help)
        {
            throw new ArgumentException("The help is printed by the caller; there is nothing to run.", nameof(options));
        }
        try
        {
            using var runtime = new Runtime(CreateRuntimeOptions(options, logToConsole));
            return RunWith(runtime, options, errors, output);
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
        // Ctrl+C or a stop request ends the frame loop, so the scenes and the settings store close properly.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => Quit(context, runtime));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => Quit(context, runtime));
        try
        {
            Start(runtime, options.Scene, options.Debug);
            if (options.Mode == RunMode.Headless)
            {
                var headlessAutoplay = options.Autoplay ? AutoplayRun.Attach(runtime) : null;
                int frames = options.Minutes is double minutes ? (int)Math.Ceiling(minutes * 60 / HeadlessFrameTime) : options.Frames;
                int frame = 0;
                // An autoplay run has nothing more to measure once the whole field is open.
                for (; frame < frames && !runtime.QuitRequested && headlessAutoplay?.Report.FieldOpenAt == null; frame++)
                {
                    runtime.RunFrame(HeadlessFrameTime);
                }
                if (headlessAutoplay != null)
                {
                    headlessAutoplay.Finish(output ?? TextWriter.Null, options.ReportDir);
                    return ExitCode.Success;
                }
                return frame == options.Frames ? ExitCode.Success : Fail(errors, $"Stopped after {frame} of {options.Frames} frames.");
            }

            var settings = options.WindowSize is { } size ? new WindowSettings { Width = size.Width, Height = size.Height } : null;
            using var window = WindowHost.Open(runtime, settings);
            var autoplay = options.Autoplay ? AutoplayRun.Attach(runtime) : null;
            window.Run(options.Frames);
            autoplay?.Finish(output ?? TextWriter.Null, options.ReportDir);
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
    /// Loads every data asset once before play and checks that the assets the game cannot run without are there;
    /// returns every error with its file, field and what was expected, empty when the content is sound.
    /// </summary>
    public static IReadOnlyList<ContentError> CheckContent()
    {
        // Assets that name a template resolve it while loading, so the templates come first.
        FieldTemplates.Register();
        return Assets.ValidateAll(RequiredContent.All);
    }

    private static void Quit(PosixSignalContext context, Runtime runtime)
    {
        context.Cancel = true;
        runtime.RequestQuit();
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

    private static string ReadVersion()
    {
        string? informational = typeof(App).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return "0.0.0";
        }
        int metadata = informational.IndexOf('+');
        return metadata > 0 ? informational[..metadata] : informational;
    }
}
