using System.Numerics;
using BenchmarkDotNet.Attributes;
using Derrick;

namespace Crudemont.Bench;

/// <summary>
/// What hundreds of static colliders add to a physics step: the baseline is the same walking player with
/// its trigger zone and ground cast on an empty field; the other runs scatter static boxes around it.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private HeadlessHost? host;
    private Walker? walker;

    [Params(500, 2000)]
    public int StaticColliders { get; set; }

    [GlobalSetup(Target = nameof(EmptyField))]
    public void SetupEmpty() => Build(0);

    [GlobalSetup(Target = nameof(FieldWithStatics))]
    public void SetupWithStatics() => Build(StaticColliders);

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyField() => Step();

    [Benchmark]
    public void FieldWithStatics() => Step();

    private void Step()
    {
        host!.RunFrame(Clock.DefaultPhysicsStep);
        PhysicsWorld.Raycast(walker!.Transform.Position + Vector3.UnitY, -Vector3.UnitY, out _, 5f);
    }

    private void Build(int statics)
    {
        host = new HeadlessHost();
        var ground = new SceneObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);

        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        zone.Transform.LocalScale = new Vector3(4, 2, 4);

        for (int i = 0; i < statics; i++)
        {
            var box = new SceneObject("static " + i);
            box.AddComponent<BoxCollider>();
            box.Transform.Position = new Vector3((i % 50) * 6f - 150f, 0.5f, (i / 50) * 6f - 150f);
        }

        var player = new SceneObject("player") { Tag = "Player" };
        player.AddComponent<CapsuleCollider>();
        player.AddComponent<RigidBody>().IsKinematic = true;
        walker = player.AddComponent<Walker>();
        host.RunFrames(10, Clock.DefaultPhysicsStep);
    }

    private sealed class Walker : Component
    {
        private RigidBody? body;
        private float angle;

        // Looked up once, so the steps measure the physics and not the component lookup.
        protected override void OnCreated() => body = GetComponent<RigidBody>();

        protected override void OnPhysicsStep()
        {
            angle += Clock.DeltaTime;
            body!.MovePosition(new Vector3(MathF.Cos(angle) * 6f, 1f, MathF.Sin(angle) * 6f));
        }
    }
}
