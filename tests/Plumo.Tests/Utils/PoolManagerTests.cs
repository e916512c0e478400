/*
 * Exercises PoolManager through its static GetObject and ReturnObjectToPool calls, on a headless
 * host whose frames are run by hand. Each test builds ObjectPool settings, places a manager that
 * fills them with idle objects, then checks which object comes out, where it is parented and what
 * is logged. Deactivated objects rejoin their pool only when a frame runs, so the RunFrame calls
 * are part of the behaviour under test. Instantiations counts the objects made on demand beyond
 * StartSize, which lets the tests tell reuse from growth.
 */
using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Tests.Utils;

public sealed class PoolManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own host, log
    /// and templates. Initialisers run from top to bottom, so the host exists before the templates
    /// are created, and Dispose releases the log before the host.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly SceneObject coinTemplate = SceneObject.CreateTemplate("CoinTemplate");
    private readonly SceneObject sparkTemplate = SceneObject.CreateTemplate("SparkTemplate");

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private static ObjectPool Pool(string id, SceneObject template, int startSize, bool isCanvasObject = false) =>
        new() { Id = id, Prefab = template, StartSize = startSize, IsCanvasObject = isCanvasObject };

    /// <summary>
    /// The settings go in through the callback because the manager needs its group in order to fill
    /// the pools, and tests read the idle children as soon as this returns.
    /// </summary>
    private static PoolManager PlaceManager(bool showLogs, Transform? canvas, params ObjectPool[] pools)
    {
        var group = new PoolGroup();
        foreach (var pool in pools)
        {
            group.AddPool(pool);
        }
        return Spawn.Component<PoolManager>("pools", m =>
        {
            m.poolGroup = group;
            m.showLogs = showLogs;
            m.canvasObjectPool = canvas;
        });
    }

    [Fact]
    public void Idle_objects_go_out_first_in_first_out_and_a_deactivated_one_rejoins_at_the_back_a_frame_later()
    {
        var coins = Pool("Coin", coinTemplate, startSize: 2);
        var manager = PlaceManager(showLogs: false, canvas: null, coins);
        // Captures the waiting objects in child order, which the later checks show is also the
        // order they are handed out in.
        var idle = manager.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.All(idle, o => Assert.Equal(("Coin", false), (o.Name, o.ActiveSelf)));

        var first = PoolManager.GetObject("Coin", new Vector3(1, 2, 3))!;
        Assert.Same(idle[0], first);
        Assert.Equal((true, new Vector3(1, 2, 3)), (first.ActiveSelf, first.Transform.Position));
        // Detached so that the parent check after the frame can only pass if the manager puts the
        // object back under itself.
        first.Transform.SetParent(null);
        first.SetActive(false);

        // The deactivated object is not queued until a frame runs, so the second idle object goes
        // out here and the next request finds the queue empty and has to create one.
        Assert.Same(idle[1], PoolManager.GetObject("Coin", Vector3.Zero));
        var grown = PoolManager.GetObject("Coin", new Vector3(5, 0, 0))!;
        Assert.DoesNotContain(grown, idle);
        Assert.NotSame(first, grown);
        // A created object takes the pool's Id as its name, has no parent, and raises
        // Instantiations to 1. The two objects of the starting fill are not counted.
        Assert.Equal(("Coin", (Transform?)null, new Vector3(5, 0, 0), 1), (grown.Name, grown.Transform.Parent, grown.Transform.Position, coins.Instantiations));

        host.RunFrame();
        Assert.Same(manager.Transform, first.Transform.Parent);
        Assert.Same(first, PoolManager.GetObject("Coin", Vector3.Zero));
        Assert.Equal(1, coins.Instantiations);
    }

    [Fact]
    public void Returning_an_object_twice_or_an_idle_one_again_queues_it_once()
    {
        var coins = Pool("Coin", coinTemplate, startSize: 2);
        PlaceManager(showLogs: false, canvas: null, coins);
        var taken = PoolManager.GetObject("Coin", Vector3.Zero)!;
        // Taken without being activated, so this object is out of the pool although it looks just
        // like an idle one. Returning it must work from that state too.
        var stillIdle = PoolManager.GetObject("Coin", Vector3.Zero, null, activate: false)!;
        PoolManager.ReturnObjectToPool(stillIdle);

        PoolManager.ReturnObjectToPool(taken);
        PoolManager.ReturnObjectToPool(taken);
        host.RunFrame();
        // By now the object is already waiting in the queue, so this return has to be ignored.
        PoolManager.ReturnObjectToPool(stillIdle);
        host.RunFrame();

        // Three requests against two pooled objects must yield both of them and one new one. A
        // double entry would serve the third request from the queue and leave Instantiations at 0.
        var handedOut = new[] { PoolManager.GetObject("Coin", Vector3.Zero), PoolManager.GetObject("Coin", Vector3.Zero), PoolManager.GetObject("Coin", Vector3.Zero) };
        Assert.Equal(2, handedOut.Distinct().Count(o => o == taken || o == stillIdle));
        Assert.Equal(1, coins.Instantiations);
    }

    /// <summary>
    /// A start size of 1 serves the request from the idle queue, and 0 forces a new object, so both
    /// paths must apply the pose and the inactive state.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void An_object_asked_for_inactive_comes_inactive_at_the_requested_pose_whether_idle_or_new(int startSize)
    {
        PlaceManager(showLogs: false, canvas: null, Pool("Coin", coinTemplate, startSize));
        var turn = Rotation.FromEuler(0, 90, 0);

        var coin = PoolManager.GetObject("Coin", new Vector3(0, 4, 0), turn, activate: false)!;
        // Gives a delayed return time to happen, so the last check shows that being handed out
        // inactive does not count as being deactivated.
        host.RunFrames(2);

        Assert.False(coin.ActiveSelf);
        Assert.Equal(new Vector3(0, 4, 0), coin.Transform.Position);
        // The dot product of two equal unit quaternions is 1, and the margin absorbs float
        // rounding.
        Assert.True(Quaternion.Dot(turn, coin.Transform.WorldRotation) > 0.9999f);
        // Still out: a later request does not get it back.
        Assert.NotSame(coin, PoolManager.GetObject("Coin", Vector3.Zero));
    }

    /// <summary>
    /// The result is null with or without logs; showLogs decides only whether an error is written.
    /// Null and empty names are both reported as '&lt;empty&gt;'.
    /// </summary>
    [Theory]
    [InlineData(false, "Gem", null)]
    [InlineData(true, "Gem", "There is not an Object of name 'Gem' in pool.")]
    [InlineData(true, "", "There is not an Object of name '<empty>' in pool.")]
    [InlineData(true, null, "There is not an Object of name '<empty>' in pool.")]
    public void An_unknown_pool_yields_nothing_and_is_reported_only_with_logs_on(bool showLogs, string? name, string? message)
    {
        PlaceManager(showLogs, canvas: null, Pool("Coin", coinTemplate, 1));

        Assert.Null(PoolManager.GetObject(name, Vector3.Zero));
        Assert.Equal(message == null ? [] : [message], log.Errors);
    }

    [Fact]
    public void A_template_is_found_by_its_pool_and_one_without_a_pool_logs_twice()
    {
        PlaceManager(showLogs: true, canvas: null, Pool("Coin", coinTemplate, 0), Pool("Spark", sparkTemplate, 0));

        // Spark starts with no objects, so this one is created on request and carries the pool's
        // Id, not the template's name.
        Assert.Equal("Spark", PoolManager.GetObject(sparkTemplate, Vector3.Zero)!.Name);
        Assert.Null(PoolManager.GetObject(SceneObject.CreateTemplate("Gem"), Vector3.Zero));
        // The failed search by template logs first, then the request goes on with an empty name
        // and the search by name logs again.
        Assert.Equal(["There is not an Object with prefab: 'Gem' in pool.", "There is not an Object of name '<empty>' in pool."], log.Errors);
    }

    /// <summary>
    /// An object finds its way back by its name, so changing Name while it is out cuts the link to
    /// its pool. It then stays unparented after deactivation, and the next request gets a different
    /// object.
    /// </summary>
    [Fact]
    public void A_renamed_object_is_left_outside_every_pool()
    {
        PlaceManager(showLogs: false, canvas: null, Pool("Coin", coinTemplate, 1));
        var coin = PoolManager.GetObject("Coin", Vector3.Zero)!;
        coin.Transform.SetParent(null);
        coin.Name = "Keepsake";

        coin.SetActive(false);
        host.RunFrame();

        Assert.Null(coin.Transform.Parent);
        Assert.NotSame(coin, PoolManager.GetObject("Coin", Vector3.Zero));
    }

    [Fact]
    public void Canvas_pools_wait_under_the_canvas_container_and_the_growth_report_lists_every_pool_when_the_manager_goes()
    {
        var canvas = new SceneObject("canvas");
        var coins = Pool("Coin", coinTemplate, 1);
        var sparks = Pool("Spark", sparkTemplate, 2, isCanvasObject: true);
        var manager = PlaceManager(showLogs: true, canvas.Transform, coins, sparks);
        // Only the two idle sparks wait here, as the coin pool is not marked as a canvas pool.
        Assert.Equal(2, canvas.Transform.ChildCount);

        // Four requests against one idle coin create three more, which is the "Coin = 3" in the
        // report. Sparks take one of two and add none.
        for (int i = 0; i < 4; i++)
        {
            PoolManager.GetObject("Coin", Vector3.Zero);
        }
        var spark = PoolManager.GetObject("Spark", Vector3.Zero)!;
        spark.Transform.SetParent(null);
        spark.SetActive(false);
        host.RunFrame();
        Assert.Same(canvas.Transform, spark.Transform.Parent);

        // The report is written when the manager is destroyed, so the frame must run before the
        // log is read.
        SceneObject.Destroy(manager.SceneObject);
        host.RunFrame();
        Assert.Equal(["[PoolManager] Instantiations: Coin = 3, Spark = 0"], log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
    }

    /// <summary>
    /// Both managers share one ObjectPool, so copies made by the second could leak into the queue
    /// of the first. The first request gets the only idle coin, and the second must create one; a
    /// leaked copy would leave Instantiations at 0.
    /// </summary>
    [Fact]
    public void A_second_manager_removes_itself_and_its_copies_never_join_the_first_ones_pools()
    {
        var coins = Pool("Coin", coinTemplate, 1);
        var first = PlaceManager(showLogs: false, canvas: null, coins);
        var second = PlaceManager(showLogs: false, canvas: null, coins);
        host.RunFrames(2);

        Assert.False(SceneObject.Exists(second.SceneObject));
        Assert.Same(first, PoolManager.Instance);
        Assert.Same(first.Transform, PoolManager.GetObject("Coin", Vector3.Zero)!.Transform.Parent);
        PoolManager.GetObject("Coin", Vector3.Zero);
        Assert.Equal(1, coins.Instantiations);
    }
}
