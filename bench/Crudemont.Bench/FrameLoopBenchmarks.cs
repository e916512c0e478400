using System.Numerics;
using BenchmarkDotNet.Attributes;
using Derrick;

namespace Crudemont.Bench;

/// <summary>
/// The cost of the engine's frame loop over the same work done by a hand-written loop: the baseline calls
/// one virtual method per object per frame and moves it, the engine runs whole frames of components doing that.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost? host;
    private Mover[] plain = [];

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Objects; i++)
        {
            new SceneObject("mover " + i).AddComponent<MovingComponent>();
        }
        host.RunFrames(10);
        plain = new Mover[Objects];
        for (int i = 0; i < Objects; i++)
        {
            plain[i] = new Mover();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void HandWrittenLoop()
    {
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i].Update(1f / 60f);
        }
    }

    [Benchmark]
    public void EngineFrame() => host!.RunFrame(1f / 60f);

    private class Mover
    {
        private Vector3 position;

        public virtual void Update(float deltaTime) => position += new Vector3(deltaTime, 0, 0);
    }

    private sealed class MovingComponent : Component
    {
        protected override void OnFrame() => Transform.LocalPosition += new Vector3(Clock.DeltaTime, 0, 0);
    }
}
