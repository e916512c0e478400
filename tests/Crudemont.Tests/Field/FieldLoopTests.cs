using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;

namespace Crudemont.Tests.Field;

/// <summary>
/// The field's core loop played through the keys and the mouse only: hire workers at the city portal, collect
/// them and the ones waiting at the start, lead them into a pump, pick up its barrels; then the same field
/// after a restart on the same data.
/// </summary>
public sealed class FieldLoopTests : DataDirectoryTest
{
    // In front of the stations, on the player's side, where the walk between them is clear.
    private const float ApproachDistance = 4.5f;

    [Fact]
    public void Hiring_leading_workers_into_a_pump_and_carrying_its_barrels_is_kept_across_a_restart()
    {
        int barrelsLeftInPump;
        int workers;
        int followingLeft;
        int moneyLeft;
        int[] carried;
        using (var game = new FieldPlayer(data.Path))
        {
            game.TapToPlay();
            var portal = CityPortal.Instance!;
            var money = portal.currency!;
            int moneyAtStart = money.CurrentValue;
            int price = portal.cityUpgradeAsset!.CostAttribute!.Value;
            var waiting = ActiveWorkers();
            Assert.NotEmpty(waiting);
            Assert.All(waiting, worker => Assert.False(worker.hasBeenCollectByPleyer));

            // Up the road to the portal's pad: the view swings to the city and the panel opens.
            var road = new Vector3(portal.Transform.Position.X, 0f, game.Position.Z);
            game.WalkThrough(road, portal.Transform.Position);
            var rig = SceneObject.FindComponent<CameraRig>()!;
            game.Host.RunSeconds(0.2f);
            Assert.Same(portal.cityCam, rig.LiveCamera);
            var panel = portal.cityUpgradeUI!;
            Assert.True(panel.SceneObject.ActiveInHierarchy, "the city panel did not open on the pad");

            game.Click(panel.btUpgrade!);
            Assert.Equal(1, portal.cityUpgradeAsset.Level);
            Assert.Equal(moneyAtStart - price, money.CurrentValue);
            var hired = ActiveWorkers().Except(waiting).ToList();
            Assert.Equal(portal.cityUpgradeAsset.GetAttribute<Plumo.Upgrades.IntAttribute>("Workers")!.GetValue(0), hired.Count);
            // They come out of the city to the player; those queued behind others may not touch the player yet.
            game.WaitFor(() => hired.All(worker => Vector3.Distance(worker.Transform.Position, game.Position) < 3f) && hired.Any(worker => worker.hasBeenCollectByPleyer),
                10f, "the hired workers never came to the player on the pad");

            // Back down the road, through the waiting workers, to the pump nearest the start.
            var front = new Vector3(road.X, 0f, FrontOfStations());
            game.WalkTo(front);
            Assert.Same(portal.playerCam, rig.LiveCamera);
            foreach (var worker in waiting)
            {
                game.WalkTo(worker.Transform.Position, within: 0.8f);
                game.WaitFor(() => worker.hasBeenCollectByPleyer, 2f, $"the worker waiting at {worker.Transform.Position} was not collected");
            }
            workers = waiting.Count + hired.Count;
            Assert.Equal(workers, game.Player.qtdWorkersFollowing);

            var pump = NearestPump(game.Position);
            var entrance = Zone(pump, Tags.Worker).Transform.Position;
            game.WalkThrough(new Vector3(entrance.X, 0f, front.Z), entrance);
            int following = workers - OilMachine.defaultWorkersCapacityStatic;
            workers -= following;
            game.WaitFor(() => pump.GetWorkersCount() == workers, 15f, $"{pump.GetWorkersCount()} of {workers} workers went into the pump");
            // The one the full pump turned away keeps following.
            Assert.Equal(following, game.Player.qtdWorkersFollowing);
            Assert.Equal(following, ActiveWorkers().Count);
            followingLeft = following;

            int capacity = game.Player.GetMaxCapacity();
            game.WaitFor(() => pump.barrels.Count >= capacity, 30f, $"the pump made {pump.barrels.Count} barrels");
            var pickup = Zone(pump, Tags.Player).Transform.Position;
            game.WalkThrough(new Vector3(game.Position.X, 0f, front.Z), new Vector3(pickup.X, 0f, front.Z), pickup);
            game.WaitFor(() => game.Player.Barrels.Count == capacity, 5f, $"the player holds {game.Player.Barrels.Count} of {capacity} barrels");
            game.Host.RunSeconds(1f);

            Assert.Equal(capacity, game.Player.Barrels.Count);
            Assert.All(game.Player.Barrels, barrel => Assert.Equal(TypeOfBarrel.PETROL, barrel.MyType));
            Assert.True(game.Player.stackText!.SceneObject.ActiveInHierarchy, "the stack label is hidden on a full stack");
            Assert.Equal("Max", game.Player.stackText.Text);
            Assert.Equal(workers, pump.GetWorkersCount());
            Assert.Equal(moneyAtStart - price, money.CurrentValue);
            barrelsLeftInPump = pump.barrels.Count;
            moneyLeft = money.CurrentValue;
            carried = game.Player.Barrels.Select(barrel => (int)barrel.MyType).ToArray();
            // The full pump's warning for the worker it turned away is the only one.
            Assert.All(log.Problems, problem => Assert.Contains("Workers capacity maxed out", problem));
        }

        using (var again = new FieldPlayer(data.Path))
        {
            var portal = CityPortal.Instance!;
            var pump = NearestPump(again.Position);
            Assert.Equal(carried, again.Player.Barrels.Select(barrel => (int)barrel.MyType));
            Assert.Equal(1, portal.cityUpgradeAsset!.Level);
            Assert.Equal(moneyLeft, portal.currency!.CurrentValue);
            Assert.Equal(1, CountActive(portal.buildings));
            Assert.Equal(workers, pump.GetWorkersCount());
            Assert.Equal(barrelsLeftInPump, pump.barrels.Count);
            // Only the worker still following comes back; the welcome brings nobody out for a returning player.
            again.Host.RunFrames(2);
            Assert.Equal(followingLeft, ActiveWorkers().Count);
            Assert.Equal(followingLeft, again.Player.qtdWorkersFollowing);
            Assert.Equal("Max", again.Player.stackText!.Text);
        }
        Assert.All(log.Problems, problem => Assert.Contains("Workers capacity maxed out", problem));
    }

    private static List<OilWorker> ActiveWorkers() => SceneObject.FindComponents<OilWorker>().ToList();

    private static OilMachine NearestPump(Vector3 from) =>
        SceneObject.FindComponents<OilMachine>().MinBy(pump => Vector3.Distance(from, Zone(pump, Tags.Worker).Transform.Position))!;

    private static OilMachineInteractionHelper Zone(OilMachine pump, string targetTag) =>
        pump.SceneObject.GetComponentsInChildren<OilMachineInteractionHelper>().Single(zone => zone.targetTag == targetTag);

    /// <summary>The depth just in front of every station's zones.</summary>
    private static float FrontOfStations() =>
        SceneObject.FindComponents<OilMachineInteractionHelper>().Min(zone => zone.Transform.Position.Z) - ApproachDistance;

    private static int CountActive(SceneObject[] objects) => objects.Count(o => o.ActiveSelf);
}
