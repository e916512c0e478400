using BenchmarkDotNet.Running;
using Crudemont.Bench.Drawing;

// Drawing needs the window, so it runs as a plain measured loop rather than under the benchmark runner.
// One row of it in a process of its own: "drawing-row NAME DATA WORKERS QUALITY W H SCREENSHOT" (an empty screenshot saves none).
if (args.Length == 8 && args[0] == "drawing-row")
{
    var invariant = System.Globalization.CultureInfo.InvariantCulture;
    DrawingBenchmark.RunRow(args[1], args[2], int.Parse(args[3], invariant), Enum.Parse<Derrick.QualitySetting>(args[4]), int.Parse(args[5], invariant), int.Parse(args[6], invariant),
        args[7].Length == 0 ? null : args[7]);
    return;
}
// "drawing [WxH [DIR]]": the window's size, 1280x720 unless given, and a folder for each row's screenshot.
if (args.Length > 0 && args[0] == "drawing")
{
    var size = args.Length > 1 ? args[1].Split('x') : ["1280", "720"];
    DrawingBenchmark.Run(int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture),
        args.Length > 2 ? args[2] : null);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
