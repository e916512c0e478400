using System.Numerics;
using BenchmarkDotNet.Attributes;
using Derrick;

namespace Crudemont.Bench;

/// <summary>
/// A crowd of workers following a walking leader, one headless frame each: the baseline moves the same number
/// of plain points towards the leader by hand, without looking at one another, so a ratio that stays the same
/// as the crowd grows means the steering grows linearly.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private HeadlessHost? host;
    private NavigationAgent[] agents = [];
    private Vector3[] points = [];
    private Transform? leader;
    private float angle;

    [Params(100, 1000, 5000)]
    public int Workers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        leader = new SceneObject("leader").Transform;
        int side = (int)MathF.Ceiling(MathF.Sqrt(Workers));
        agents = new NavigationAgent[Workers];
        points = new Vector3[Workers];
        for (int i = 0; i < Workers; i++)
        {
            var worker = new SceneObject("worker " + i);
            worker.Transform.Position = new Vector3((i % side) * 1.5f - side * 0.75f, 0f, (i / side) * 1.5f - side * 0.75f);
            var agent = worker.AddComponent<NavigationAgent>();
            agent.StoppingDistance = 1.5f;
            agent.Radius = 0.4f;
            agents[i] = agent;
            points[i] = worker.Transform.Position;
        }
        // Let the crowd gather round the leader before measuring.
        for (int frame = 0; frame < 300; frame++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void HandWrittenFollow()
    {
        var target = leader!.Position;
        for (int i = 0; i < points.Length; i++)
        {
            var toward = target - points[i];
            float length = toward.Length();
            if (length > 1.5f)
            {
                points[i] += toward * (3f / 60f / length);
            }
        }
    }

    [Benchmark]
    public void CrowdFrame() => Frame();

    private void Frame()
    {
        angle += 0.5f / 60f;
        leader!.Position = new Vector3(MathF.Cos(angle) * 5f, 0f, MathF.Sin(angle) * 5f);
        var target = leader.Position;
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i].SetDestination(target);
        }
        host!.RunFrame(1f / 60f);
    }
}
