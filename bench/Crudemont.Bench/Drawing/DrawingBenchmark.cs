using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Derrick.Raylib;
using Plumo.Crudemont;

namespace Crudemont.Bench.Drawing;

/// <summary>
/// Frames per second of the real field in the window, uncapped, for a fresh field, the field autoplay develops
/// in 40 game minutes, and that with 100 and 300 workers more, at High and at Low quality; each against the bare
/// program drawing the same captured frame instanced, and against clearing and presenting alone, in the same
/// run. Each row runs in a process of its own: the drawing library keeps a window's multisampling request for
/// every later window of the process. Needs a display: run it under a virtual one.
/// </summary>
internal static class DrawingBenchmark
{
    /// <summary>Each figure is measured over about this long, whole batches of frames.</summary>
    public static readonly TimeSpan MeasuredTime = TimeSpan.FromSeconds(2);
    private const double DevelopedMinutes = 40;

    /// <param name="screenshots">Where to save each row's last frame as a PNG; null saves none.</param>
    public static void Run(int width, int height, string? screenshots)
    {
        string root = Path.Combine(Path.GetTempPath(), "crudemont-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            string developed = Path.Combine(root, "developed");
            Console.WriteLine($"Developing a field: autoplay for {DevelopedMinutes} game minutes, headless...");
            int exit = App.Run(new CommandLineOptions(RunMode.Headless, DataDir: developed, Autoplay: true, Minutes: DevelopedMinutes), Console.Error, logToConsole: false);
            if (exit != ExitCode.Success)
            {
                throw new InvalidOperationException("Autoplay could not develop the field.");
            }
            var scenes = new (string Name, string? Data, int Workers)[] { ("fresh", null, 0), ("developed", developed, 0), ("+100 workers", developed, 100), ("+300 workers", developed, 300) };
            Console.WriteLine($"Drawing at {width}x{height}, about {MeasuredTime.TotalSeconds} s each, uncapped; (a) the bare program drawing the captured frame instanced, (b) clear and swap");
            Console.WriteLine("scene        quality | game fps draws triangles  culled | (a) fps | (b) fps | game/(a) game/(b)");
            Console.Out.Flush();
            foreach (var (name, data, workers) in scenes)
            {
                foreach (var quality in (ReadOnlySpan<QualitySetting>)[QualitySetting.High, QualitySetting.Low])
                {
                    string copy = Path.Combine(root, "run-" + Guid.NewGuid().ToString("N"));
                    if (data != null)
                    {
                        CopyDirectory(data, copy);
                    }
                    string shot = screenshots == null ? "" : Path.Combine(screenshots, $"{name.Replace(' ', '-').Replace("+", "")}-{quality}-{width}x{height}.png".ToLowerInvariant());
                    RunRowProcess(name, copy, workers, quality, width, height, shot);
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One row, in this process: the game's window, then the bare program's, printed as one line.</summary>
    public static void RunRow(string name, string data, int workers, QualitySetting quality, int width, int height, string? screenshot)
    {
        var game = MeasureGame(data, workers, quality, width, height, screenshot);
        using var bare = new BarePrograms(game.Scene, width, height, smoothing: game.Smoothing);
        double instanced = bare.Instanced();
        double clear = bare.ClearAndSwap();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-12} {quality,-4} {(game.Smoothing ? "4x" : "1x"),2} | {game.Fps,8:F1} {game.Draws,5} {game.Triangles,9} {game.Culled,7} | {instanced,7:F1} | {clear,7:F1} | {game.Fps / instanced,8:F2} {game.Fps / clear,8:F2}"));
    }

    private static void RunRowProcess(string name, string data, int workers, QualitySetting quality, int width, int height, string screenshot)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            start.ArgumentList.Add(typeof(DrawingBenchmark).Assembly.Location);
        }
        foreach (string argument in (ReadOnlySpan<string>)["drawing-row", name, data, workers.ToString(CultureInfo.InvariantCulture), quality.ToString(),
            width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), screenshot])
        {
            start.ArgumentList.Add(argument);
        }
        using var row = Process.Start(start) ?? throw new InvalidOperationException("The row's process did not start.");
        Console.Write(row.StandardOutput.ReadToEnd());
        row.WaitForExit();
        if (row.ExitCode != 0)
        {
            Console.WriteLine($"{name,-12} {quality,-7} | failed (exit code {row.ExitCode})");
        }
    }

    private sealed record GameFigures(double Fps, int Draws, int Triangles, int Culled, bool Smoothing, CapturedScene Scene);

    private static GameFigures MeasureGame(string data, int workers, QualitySetting quality, int width, int height, string? screenshot)
    {
        var options = App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Screenshot, 1, null, data), logToConsole: false);
        using var runtime = new Runtime(options);
        App.Start(runtime, FieldScene.Name);
        // After the stored settings are applied: the row's quality wins.
        GraphicsQuality.Choose(quality);
        using var window = WindowHost.Open(runtime, new WindowSettings { Width = width, Height = height, TargetFramesPerSecond = 0 });
        window.Run(5);
        // Measured as it is played, not under the dimmed prompt of a fresh start.
        SceneObject.FindComponent<TapToPlay>()?.HandleTap();
        Populate(workers);
        window.Run(30);
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        for (; Stopwatch.GetElapsedTime(start) < MeasuredTime; frames += 5)
        {
            window.Run(5);
        }
        double fps = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
        var figures = (window.SceneDrawCalls, window.SceneTriangles, window.SceneCulledTriangles);
        var scene = CapturedScene.Take(window);
        if (screenshot != null)
        {
            window.Screenshot(screenshot);
        }
        return new GameFigures(fps, figures.SceneDrawCalls, figures.SceneTriangles, figures.SceneCulledTriangles, GraphicsQuality.Smoothing, scene);
    }

    /// <summary>Workers following the player.</summary>
    private static void Populate(int workers)
    {
        var manager = GameManager.Instance ?? throw new InvalidOperationException("The field has no game manager.");
        for (int i = 0; i < workers; i++)
        {
            manager.SpawnWorker();
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
