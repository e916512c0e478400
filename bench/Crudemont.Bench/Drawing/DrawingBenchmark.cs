/*
 * Prints one table row per load, comparing the game's frame rate with three bare ways of drawing
 * the same frame. For each load the game runs in its own window until its rate is known, and its
 * scene is captured while that window is still open. That window is closed before the bare
 * programs open theirs, so the two never compete for the display. The triangle count in the row is
 * filled in by the bare programs' constructor, so it can be read only after they are built.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Derrick.Raylib;
using Plumo.Crudemont;

namespace Crudemont.Bench.Drawing;

/// <summary>
/// Frames per second of the real field in the window, uncapped, at several loads, each against the bare
/// programs drawing the same frame in the same run. Needs a display: run it under a virtual one.
/// </summary>
internal static class DrawingBenchmark
{
    /// <summary>
    /// Used for both the game's window and the bare one, so the rates compare equal numbers of
    /// pixels.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>Each figure is measured over about this long, whole batches of frames.</summary>
    public static readonly TimeSpan MeasuredTime = TimeSpan.FromSeconds(2);
    /// <summary>
    /// Fills two layers of the 10 by 10 grid that Populate lays out.
    /// </summary>
    private const int PalletBarrels = 200;

    public static void Run()
    {
        var loads = new (int Workers, int Barrels)[] { (0, 0), (0, PalletBarrels), (100, PalletBarrels), (300, PalletBarrels) };
        Console.WriteLine($"Drawing at {Width}x{Height}, about {MeasuredTime.TotalSeconds} s each, uncapped; (a) one call per part, (b) merged per colour, (c) clear and swap");
        Console.WriteLine("workers barrels | game fps draws | (a) fps calls | (b) fps calls | (c) fps | game/(a) game/(b) game/(c)");
        foreach (var (workers, barrels) in loads)
        {
            var (gameFps, draws, scene) = MeasureGame(workers, barrels);
            using var bare = new BarePrograms(scene, Width, Height);
            double perPart = bare.OneCallPerPart();
            double merged = bare.MergedPerColour();
            double clear = bare.ClearAndSwap();
            // A ratio above 1 means the game drew faster than that bare way.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{workers,7} {barrels,7} | {gameFps,8:F1} {draws,5} | {perPart,6:F1} {bare.PerPartCalls,5} | {merged,6:F1} {bare.MergedCalls,5} | {clear,7:F1} | {gameFps / perPart,8:F2} {gameFps / merged,8:F2} {gameFps / clear,8:F2}   ({scene.Triangles} triangles)"));
        }
    }

    private static (double Fps, int Draws, CapturedScene Scene) MeasureGame(int workers, int barrels)
    {
        string data = Path.Combine(Path.GetTempPath(), "crudemont-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Only the Headless mode makes a runtime without a window, so Screenshot serves here
            // just to get a windowed one; no picture is taken.
            var options = App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Screenshot, 1, null, data), logToConsole: false);
            using var runtime = new Runtime(options);
            App.Start(runtime, FieldScene.Name);
            using var window = WindowHost.Open(runtime, new WindowSettings { Width = Width, Height = Height, TargetFramesPerSecond = 0 });
            // Start only asks for the scene, which loads at the start of the next frame, so these
            // frames must run before anything is looked up in it.
            window.Run(5);
            // Measured as it is played, not under the dimmed prompt of a fresh start.
            SceneObject.FindComponent<TapToPlay>()?.HandleTap();
            Populate(workers, barrels);
            // Lets the new workers and barrels go through their first frames before the clock
            // starts.
            window.Run(30);
            long start = Stopwatch.GetTimestamp();
            int frames = 0;
            for (; Stopwatch.GetElapsedTime(start) < MeasuredTime; frames += 5)
            {
                window.Run(5);
            }
            double fps = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
            // The capture is evaluated before the window and runtime are disposed, while the
            // scene's objects still exist.
            return (fps, window.SceneDrawCalls, CapturedScene.Take());
        }
        finally
        {
            // Runs after the runtime is disposed. A folder that cannot be deleted is left behind
            // rather than costing the measurement.
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Workers following the player, and barrels in rows on the first pump's pallet.</summary>
    private static void Populate(int workers, int barrels)
    {
        var manager = GameManager.Instance ?? throw new InvalidOperationException("The field has no game manager.");
        for (int i = 0; i < workers; i++)
        {
            manager.SpawnWorker();
        }
        if (barrels == 0)
        {
            return;
        }
        var pump = SceneObject.FindComponent<OilMachine>() ?? throw new InvalidOperationException("The field has no pump.");
        var prefab = pump.barrelPrefab ?? throw new InvalidOperationException("The pump has no barrel template.");
        var origin = (pump.BarrelBaseTransform ?? pump.Transform).Position;
        for (int i = 0; i < barrels; i++)
        {
            // Integer division picks the cell: x from the units, z from the tens, height from the
            // hundreds. Barrel 137 stands at column 7, row 3, layer 1, an offset of (4.9, 1.1,
            // 2.1).
            var place = origin + new Vector3(i % 10 * 0.7f, i / 100 * 1.1f, i / 10 % 10 * 0.7f);
            SceneObject.Copy(prefab, place, Quaternion.Identity);
        }
    }
}
