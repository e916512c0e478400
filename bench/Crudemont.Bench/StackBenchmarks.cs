using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Crudemont;
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Bench;

/// <summary>
/// The first frame after a stack of barrels is put on the player, on the game's content: the baseline is the
/// same frame with the barrels standing loose on the ground, so a ratio that stays the same as the stack grows
/// means laying it out grows linearly.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class StackBenchmarks
{
    private HeadlessHost? host;
    private string? data;

    [Params(100, 1000, 10000)]
    public int Barrels { get; set; }

    [IterationSetup(Target = nameof(LooseBarrels))]
    public void SetupLoose() => Build(stacked: false);

    [IterationSetup(Target = nameof(FirstFrameOfTheStack))]
    public void SetupStacked() => Build(stacked: true);

    [IterationCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        if (data != null)
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public void LooseBarrels() => host!.RunFrame(1f / 60f);

    [Benchmark]
    public void FirstFrameOfTheStack() => host!.RunFrame(1f / 60f);

    // The benchmark runs from a folder of its own, so the game's content is found from the source tree.
    private static string ContentRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            string content = Path.Combine(folder.FullName, "src", "Crudemont", "Content");
            if (Directory.Exists(content))
            {
                return content;
            }
        }
        return App.ContentRoot;
    }

    private void Build(bool stacked)
    {
        data = Directory.CreateTempSubdirectory("stack-bench").FullName;
        host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = data,
            ContentRoot = ContentRoot(),
            BuildList = [new SceneDefinition("Stack", _ => PlayerCharacter.Build(Vector3.Zero))],
            Headless = true,
            LogToConsole = false,
            RandomSeed = 1,
        });
        FieldTemplates.Register();
        host.LoadSceneNow("Stack");
        host.RunFrame(1f / 60f);
        var template = GameSettings.Instance!.MainBarrelPrefab!;
        var player = ThePlayer.Instance!;
        var barrels = new Barrel[Barrels];
        for (int i = 0; i < Barrels; i++)
        {
            barrels[i] = SceneObject.Copy(template, new Vector3(i % 100, 0f, i / 100), Quaternion.Identity);
        }
        // One frame so the copies are started; the measured frame is the first to lay out the stack.
        host.RunFrame(1f / 60f);
        if (stacked)
        {
            foreach (var barrel in barrels)
            {
                player.AddBarrel(barrel, withSmoothTransition: false);
            }
        }
    }
}
