using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;
using Plumo.Tutorials;

namespace Crudemont.Tests.Field;

/// <summary>The whole field open, walked by held keys the way a player pushes past its machines.</summary>
public sealed class FieldSlidingTests : DataDirectoryTest
{
    private static readonly Vector3 FirstJackNorthEast = FirstField.FirstPump + new Vector3(4.5f, 0f, 8.7f);
    private static readonly Vector3 SouthEastJackSouth = FirstField.SouthEastPlot + new Vector3(0.5f, 0f, 6.9f);
    private static readonly Vector3 MerchantPad = FirstField.Merchant + MerchantYard.ZonePlace;
    private static readonly Vector3 RefineryFront = FirstField.Refinery + new Vector3(0f, 0f, -3.4f);
    private static readonly Vector3 WestPumpPickup = FirstField.WestPump + PumpStation.PickupPlace;

    public static TheoryData<string, Vector3[], Key[], Vector3> Walks => new()
    {
        // What, the way to where the walk starts (along the lanes to the first point, then straight), the keys
        // held (none: steered at the goal) and the goal, which the walk must reach or, with keys held, get
        // beyond (past the goal's line across the held direction).
        { "from the start to the merchant's pad", [FieldScene.PlayerStart], [], MerchantPad },
        // Square to the jacks near their east ends, the player's middle a little inside them.
        { "south past the first pump's jack from behind its east end", [new(20f, 0f, FirstJackNorthEast.Z + 1f), FirstJackNorthEast + new Vector3(-0.3f, 0f, 1f)], [Key.S], FirstField.FirstPump + new Vector3(4.5f, 0f, 5f) },
        { "north past the south-east pump's jack from before its east end", [new(20f, 0f, -36f), SouthEastJackSouth + new Vector3(3.7f, 0f, -1f)], [Key.W], SouthEastJackSouth + new Vector3(4f, 0f, 3f) },
        // Into the south face of the south-east pump's jack at an angle, on the way to the merchant.
        { "north-east along the south-east pump's jack and on north", [new(20f, 0f, -36f), SouthEastJackSouth + new Vector3(-1f, 0f, -2f)], [Key.W, Key.D], SouthEastJackSouth + new Vector3(6f, 0f, 4f) },
        // From the middle of the refinery's front along its conveyor, round its end and on.
        { "north-east from the refinery's front along its conveyor", [RefineryFront], [Key.W, Key.D], RefineryFront + new Vector3(8f, 0f, 10f) },
        { "north from the refinery's gas pad past its chimney to the west pump's pickup pad", [FirstField.Refinery + new Vector3(5.5f, 0f, -3.4f)], [], WestPumpPickup },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Holding_a_direction_past_the_machines_of_the_open_field_never_gets_stuck(string what, Vector3[] way, Key[] held, Vector3 goal)
    {
        using var game = OpenField();
        game.Go(way[0], within: 0.2f);
        game.WalkThrough(way[1..]);
        var start = game.Position;
        float seconds = Vector3.Distance(start, goal) / game.Player.controller!.Speed * 2f + 1f;
        int frames = (int)(seconds * 60f);
        bool arrived;
        float lowest = 0f;
        if (held.Length == 0)
        {
            arrived = game.Host.RunUntil(() =>
            {
                lowest = MathF.Min(lowest, game.Position.Y);
                return ArrowKeys.SteerAcross(goal - game.Position, 0.6f);
            }, frames);
        }
        else
        {
            var direction = Vector3.Zero;
            foreach (var key in held)
            {
                InputFeed.SetKey(key, true);
                direction += key switch { Key.W => Vector3.UnitZ, Key.S => -Vector3.UnitZ, Key.D => Vector3.UnitX, _ => -Vector3.UnitX };
            }
            arrived = game.Host.RunUntil(() =>
            {
                lowest = MathF.Min(lowest, game.Position.Y);
                return Vector3.Dot(game.Position - goal, direction) > 0f;
            }, frames);
        }
        InputFeed.ReleaseAllKeys();

        Assert.True(arrived, $"{what}: after {seconds:0.0} s the player is stuck at {game.Position} (from {start}, for {goal})");
        Assert.True(lowest > -0.05f, $"{what}: the player was pushed {-lowest} into the ground");
        Assert.Empty(log.Problems);
    }

    /// <summary>A returning player's field with every tag bought and the tutorial done.</summary>
    private FieldPlayer OpenField()
    {
        List<string> bought;
        using (new FieldPlayer(data.Path))
        {
            bought = SceneObject.FindComponents<BuyableObject>(includeInactive: true).Select(tag => tag.BoughtKey).ToList();
        }
        var game = new FieldPlayer(data.Path, () =>
        {
            foreach (string key in bought)
            {
                SettingsStore.SetInt(key, 1);
            }
            var tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial)!;
            tutorial.Index = tutorial.Steps.Count;
        });
        game.TapToPlay();
        return game;
    }
}
