/*
 * Tests the worker template without a window, on a headless host whose time moves only when a test
 * runs frames. xUnit builds a new instance of the class for each test, so the constructor sets up
 * a fresh host, template and player, and Dispose takes them down. Spawn copies the template and
 * gives the copy its target, after which the tests watch the worker's target, animator and
 * collected flag. The follow event is static, so a counter subscribed in the constructor hears it
 * for whichever worker raises it.
 */
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Workers;

/// <summary>The shipped worker template walking a bare field towards a player and a stand-in pump entrance.</summary>
public sealed class OilWorkerTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;
    private readonly OilWorker template;
    private readonly ThePlayer player;
    private int followsHeard;

    public OilWorkerTests()
    {
        // The host is built before the first scene object, and the fixed seed makes the random
        // draws repeat from run to run.
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, ContentRoot = App.ContentRoot, LogToConsole = false, RandomSeed = 1, Headless = true });
        template = WorkerTemplate.Create().GetComponent<OilWorker>()!;
        var playerObject = new SceneObject("Player") { Tag = Tags.Player };
        // About the player's body: as wide and as high as the field's player capsule.
        var body = playerObject.AddComponent<SphereCollider>();
        // The sphere spans heights 0.55 to 1.35 and reaches 0.4 to each side, so a worker has to
        // come close before they touch.
        body.Center = new Vector3(0f, 0.95f, 0f);
        body.Radius = 0.4f;
        // A kinematic body is not pushed about by contacts, so the player stays put until a test
        // moves it.
        playerObject.AddComponent<RigidBody>().IsKinematic = true;
        player = playerObject.AddComponent<ThePlayer>();
        OilWorker.OnWorkerStartedToFollowPlayer += CountFollow;
    }

    public void Dispose()
    {
        // The static event would otherwise keep this instance alive and go on counting into it.
        // The directory goes last, once the host that was given its path has been disposed.
        OilWorker.OnWorkerStartedToFollowPlayer -= CountFollow;
        host.Dispose();
        log.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_worker_counts_itself_walks_to_the_player_animated_and_follows_from_the_first_touch_on()
    {
        // The player stands at the origin, so the worker has 12 units to walk.
        var worker = Spawn(new Vector3(0f, 0f, 12f), player.Transform);
        host.RunFrame();
        Assert.Equal(1, player.qtdWorkersFollowing);
        // The animator's float starts at 0; with the seeded draw a set offset is never exactly that.
        float walkOffset = worker.animator!.GetFloat(OilWorker.WalkOffset);
        // The range alone would also accept an offset that was never set, which is why zero is
        // ruled out separately.
        Assert.InRange(walkOffset, 0f, 0.75f);
        Assert.NotEqual(0f, walkOffset);

        host.RunSeconds(0.5f);
        float speed = worker.navAgent!.Velocity.Length();
        Assert.True(worker.animator.GetBool(OilWorker.Walk), "a walking worker does not play the walk");
        // The walk plays at the share of full speed the agent has reached, so the feet keep pace
        // with the ground: 1.5 out of a top speed of 3 would give 0.5. The comparison is to three
        // decimals.
        Assert.Equal(speed / worker.navAgent.Speed, worker.animator.Speed, 3);

        Assert.True(host.RunUntil(() => worker.hasBeenCollectByPleyer, 300), "the worker never reached the player");
        Assert.Same(player.Transform, worker.currentTarget);
        // Gives the worker time to come to rest. The playback speed must then be back at 1, not at
        // the 0 that the speed ratio would give, or the standing animation would freeze.
        host.RunSeconds(1f);
        Assert.False(worker.animator.GetBool(OilWorker.Walk));
        Assert.Equal(1f, worker.animator.Speed);

        // Stepping away and back is a later contact: nothing is announced again.
        player.GetComponent<RigidBody>()!.MovePosition(new Vector3(30f, 0f, 0f));
        // The frames let the physics step carry out the move and notice that contact has ended;
        // without them the two moves would merge and no second contact would occur.
        host.RunFrames(2);
        player.GetComponent<RigidBody>()!.MovePosition(worker.Transform.Position);
        host.RunFrames(2);
        // The 1 is the first meeting, so the second contact must have added nothing.
        Assert.Equal(1, followsHeard);
    }

    [Fact]
    public void A_worker_called_to_a_pump_entrance_before_meeting_the_player_walks_into_it_and_is_heard_there()
    {
        var entrance = new SceneObject("Worker Entrance");
        entrance.Transform.Position = new Vector3(12f, 0f, 12f);
        var zone = entrance.AddComponent<BoxCollider>();
        zone.Size = new Vector3(1.5f, 2f, 1.5f);
        // As a trigger the box reports what enters it and does not block the way.
        zone.IsTrigger = true;
        var probe = entrance.AddComponent<WorkerEntranceProbe>();
        // The worker starts 12 units from the player and 12 from the entrance, in different
        // directions, so walking to the entrance does not take it past the player.
        var worker = Spawn(new Vector3(0f, 0f, 12f), player.Transform);
        host.RunFrame();

        // What a pump does when the player reaches its entrance.
        worker.currentTarget = entrance.Transform;
        // The box reaches 0.75 from its centre, so stopping at 0.1 brings the worker well inside.
        // A larger distance could leave it standing outside, unheard.
        worker.SetStoppingDistance(0.1f);

        Assert.True(host.RunUntil(() => probe.Heard.Count > 0, 300), "the entrance never heard the worker");
        Assert.Same(worker.SceneObject, probe.Heard[0]);
        Assert.False(worker.hasBeenCollectByPleyer);
        Assert.Same(entrance.Transform, worker.currentTarget);
        Assert.Equal(0, followsHeard);
    }

    [Fact]
    public void A_new_worker_wears_a_random_name_with_its_flag()
    {
        Spawn(Vector3.Zero, null);
        host.RunFrame();

        var label = SceneObject.FindComponent<WorldLabel>()!;
        // Accepts a sprite tag with one of ten two-letter codes, then one space and a name without
        // white space, so a name of two words would fail.
        Assert.Matches("^<sprite name=\"(AR|BR|CN|EN|IT|JP|PT|RU|SP|US)\"> \\S+$", label.Text);
        // The flag comes first on the line, drawn from the flag sheet.
        var flag = label.GetLayout().Glyphs[0].Sprite;
        Assert.NotNull(flag);
        Assert.Equal("Sprites/Flags.png", flag.Image);
    }

    [Fact]
    public void The_game_manager_places_workers_unrotated_at_its_spawn_point_and_reports_a_missing_template()
    {
        var spawn = new SceneObject("Spawn");
        spawn.Transform.Position = new Vector3(3f, 0f, 4f);
        // The spawn point is turned on purpose: if it were not, a worker that copied its rotation
        // would look the same as one placed unrotated.
        spawn.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var manager = new SceneObject("Game Manager").AddComponent<GameManager>();
        manager.workerSpawnpoint = spawn.Transform;
        manager.workerPrefab = template;

        var worker = manager.SpawnWorker()!;
        Assert.Same(manager, GameManager.Instance);
        Assert.Equal((spawn.Transform.Position, Quaternion.Identity), (worker.Transform.Position, worker.Transform.WorldRotation));
        Assert.Null(worker.currentTarget);
        Assert.Equal(Tags.Worker, worker.SceneObject.Tag);

        manager.workerPrefab = null;
        Assert.Null(manager.SpawnWorker());
        Assert.Contains(log.Errors, e => e.Contains("[GameManager] There is no worker template"));
        // The one worker found is from the first call. The refused call added none, and the
        // template itself does not turn up in the search.
        Assert.Single(SceneObject.FindComponents<OilWorker>());
    }

    /// <summary>
    /// The target is set after the copy is made but before the caller runs a frame. A null target
    /// leaves the worker with nowhere to go.
    /// </summary>
    private OilWorker Spawn(Vector3 position, Transform? target)
    {
        var worker = SceneObject.Copy(template, position, Quaternion.Identity);
        worker.currentTarget = target;
        return worker;
    }

    [Fact]
    public void A_pump_s_worker_is_drawn_as_the_same_figure_as_a_following_worker()
    {
        var pumpWorker = PumpWorkerTemplate.Create();

        var parts = FigureParts(pumpWorker.Transform);
        // Two empty lists would compare as equal, so this keeps the next check from passing on
        // nothing.
        Assert.NotEmpty(parts);
        Assert.Equal(FigureParts(template.Transform), parts);
    }

    /// <summary>
    /// Lists the names of the figure's direct children in child order, so the comparison covers
    /// names and order but not meshes or colours. A missing Model or Figure throws, naming the
    /// worker, rather than passing for a figure without parts.
    /// </summary>
    private static string[] FigureParts(Transform worker)
    {
        var figure = worker.Find("Model")?.Find("Figure") ?? throw new InvalidOperationException($"'{worker.SceneObject.Name}' has no Model/Figure");
        var names = new string[figure.ChildCount];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = figure.GetChild(i).SceneObject.Name;
        }
        return names;
    }

    private void CountFollow() => followsHeard++;

    /// <summary>Records the scene objects of worker colliders entering it, as a pump's worker entrance compares them.</summary>
    private sealed class WorkerEntranceProbe : Component
    {
        public List<SceneObject> Heard { get; } = new();

        /// <summary>
        /// Filters by tag, so a player walking in is not recorded. Each entry adds to the list, and
        /// a worker that leaves and returns appears twice.
        /// </summary>
        protected override void OnTriggerEntered(Collider other)
        {
            if (other.CompareTag(Tags.Worker))
            {
                Heard.Add(other.SceneObject);
            }
        }
    }
}
