/*
 * Builds a small scene around the shipped tutorial and checks where the guide's arrow and marker
 * stand for each stored step. The constructor starts a headless host, and every test then calls
 * BuildAt, which stores the step index, builds the stations and player, lets the guide and its
 * steps wire themselves to them, and runs two frames. The arrow, marker and station fields are
 * null until BuildAt has run, so TargetOf and the assertions depend on that call coming first.
 */
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.TutorialSteps;

/// <summary>The guide and the steps its builder places, on the shipped tutorial, a pump station and the city portal.</summary>
public sealed class TutorialGuideTests : IDisposable
{
    /// <summary>
    /// The two places are about 4.2 units apart (3 on X, 3 on Z), while the portal stands 24 units
    /// from the player, so the theory covers both near and far targets.
    /// </summary>
    private static readonly Vector3 PlayerPlace = new(0f, 0f, -10f);
    private static readonly Vector3 FirstWorkerPlace = new(3f, 0f, -7f);

    private readonly TempDirectory data = new();
    private readonly HeadlessHost host;
    private readonly LogCapture log;
    private DirectionalSequenceOfArrow arrow = null!;
    private TutorialTargetMarker marker = null!;
    private SceneObject station = null!;
    private CityPortal portal = null!;
    private OilTruck truck = null!;
    private Transform deliveryPad = null!;

    public TutorialGuideTests()
    {
        // The fixed seed keeps random choices the same from run to run, and the temporary
        // directory gives each test settings of its own.
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, ContentRoot = App.ContentRoot, LogToConsole = false, RandomSeed = 1, Headless = true });
        log = new LogCapture();
        FieldTemplates.Register();
    }

    public void Dispose()
    {
        // The host goes before the directory it was given for its data, which is deleted last.
        host.Dispose();
        log.Dispose();
        data.Dispose();
    }

    private void BuildAt(int storedIndex)
    {
        // Written before anything is built, so the guide and the steps find this index when they
        // start.
        SettingsStore.SetInt(Plumo.Tutorials.Tutorial.TutorialDoneKey, storedIndex);
        var pump = PumpStation.Build("Pump Station", new Vector3(-20f, 0f, 10f), 0f, Assets.Load<Upgrade>(FieldContent.PumpUpgrade));
        station = pump.Station;
        var canvas = UIElements.Canvas("Interface", new Vector2(1920f, 1080f));
        var playerCam = new SceneObject("Player Camera").AddComponent<VirtualCamera>();
        portal = CityPortalStation.Build(new Vector3(0f, 0f, 14f), Assets.Load<Plumo.Upgrades.Upgrade>(FieldContent.CityUpgrade), playerCam, canvas).GetComponent<CityPortal>()!;
        var player = new SceneObject("Player").AddComponent<ThePlayer>();
        player.Transform.Position = PlayerPlace;

        // A field with nothing to buy: once the tutorial is done the guide has nowhere to lead.
        var manager = Spawn.Component<GameManager>("Game Manager", _ => { });
        (arrow, marker) = TutorialGuide.Build(player.Transform,
            new TutorialGuide.Purchases(Assets.Load<Plumo.Bank.Currency>(FieldContent.Money), manager, portal, null));
        var built = TruckStation.Build("Petrol Truck", new Vector3(20f, 0f, -10f), 90f, TypeOfBarrel.PETROL, 10, 10, Assets.Load<Upgrade>(FieldContent.TruckUpgrade));
        truck = built.Truck;
        deliveryPad = built.DeliveryPad;
        // Passes the very objects TargetOf later looks up, so a step wired to the wrong place
        // shows up as a different transform.
        TutorialGuide.BuildSteps(arrow, pump.Pump, pump.Entrance, pump.Pickup, truck, deliveryPad, portal, FirstWorkerPlace);
        host.RunFrames(2);
    }

    /// <summary>
    /// Finds the expected place from the built scene rather than from the guide. Steps 0 and 1
    /// share the first worker's spot, and every index above 4 falls to the portal.
    /// </summary>
    private Transform TargetOf(int storedIndex) => storedIndex switch
    {
        0 or 1 => SceneObject.FindByName("Worker Spot")!.Transform,
        2 => station.Transform.Find("Worker Entrance")!,
        3 => station.Transform.Find("Pickup Zone")!,
        4 => deliveryPad,
        _ => portal.Transform,
    };

    // Before a worker is found the guide marks where the first one waits; the later steps point as they start.
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_guide_points_where_the_stored_step_wants_the_player_and_marks_the_place(int storedIndex)
    {
        BuildAt(storedIndex);

        var target = TargetOf(storedIndex);
        Assert.Same(target, arrow.target);
        // A near target hides the arrow's picture but keeps the target and the marker, so the
        // expected state is worked out from the distance instead of being fixed for each step.
        Assert.Equal(Vector3.Distance(PlayerPlace, target.Position) > DirectionalSequenceOfArrow.ShownBeyond, arrow.arrowSprite!.Enabled);
        Assert.True(marker.marker!.ActiveSelf);
        var over = marker.marker.Transform.Position - target.Position;
        Assert.Equal((0f, 0f), (over.X, over.Z));
        // The marker bobs, so its height depends on the frame; only the range from hoverHeight up
        // to hoverHeight plus bobHeight can be held to.
        Assert.InRange(over.Y, marker.hoverHeight, marker.hoverHeight + marker.bobHeight);
        Assert.NotNull(arrow.arrowSprite.Sprite);
        Assert.NotNull(marker.marker.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Buying_workers_at_the_last_step_ends_the_tutorial_and_on_a_whole_field_takes_the_arrow_and_the_marker_away()
    {
        BuildAt(5);
        Assert.True(arrow.arrowSprite!.Enabled);
        Assert.Equal(1.4f, arrow.arrowSprite.Size.Y, 0.001f);

        // Starts from a visible arrow, so the checks below show that finishing the step is what
        // removes it.
        portal.UnlockNewBuilding(0);
        host.RunFrame();

        Assert.True(Assets.Load<Plumo.Tutorials.Tutorial>(FieldContent.Tutorial)!.IsDone);
        Assert.Null(arrow.target);
        Assert.False(arrow.arrowSprite.Enabled);
        Assert.False(marker.marker!.ActiveSelf);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_finished_tutorial_on_a_whole_field_shows_no_guide_from_the_start()
    {
        // Here no step ever runs, unlike the test above, which crosses from step 5 to the end;
        // BuildAt's two frames are enough for the guide to settle.
        BuildAt(6);

        Assert.Null(arrow.target);
        Assert.False(arrow.arrowSprite!.Enabled);
        Assert.False(marker.marker!.ActiveSelf);
    }
}
