using BenchmarkDotNet.Running;
using Crudemont.Bench.Drawing;

// Drawing needs the window, so it runs as a plain measured loop rather than under the benchmark runner.
if (args.Length > 0 && args[0] == "drawing")
{
    DrawingBenchmark.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
