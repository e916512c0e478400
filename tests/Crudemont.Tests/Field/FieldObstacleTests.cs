using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;

namespace Crudemont.Tests.Field;

/// <summary>The solid pieces of the field, met by a player who keeps running into them at full speed.</summary>
public sealed class FieldObstacleTests : DataDirectoryTest
{
    // The near face of the first pump's jack, which stands 7.8 behind the station's centre on a skid 1.8 deep.
    private const float JackFront = 7.8f - 0.9f;

    public static TheoryData<string, float, float, Key, float> Obstacles => new()
    {
        // What, where the run starts (x, z), the arrow held, and the line along the run's axis the player stays behind.
        // Square to the middle of the jack's face, where no end is near enough to walk round to.
        { "the first pump's jack in the middle", FirstField.FirstPump.X + 0.5f, 4f, Key.UpArrow, JackFront },
        { "the pipe along the west fence", -24f, 8f, Key.LeftArrow, -27.5f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_player_running_into_a_solid_piece_is_stopped_in_front_of_it_on_the_ground(string what, float x, float z, Key arrow, float line)
    {
        using var game = new FieldPlayer(data.Path);
        game.TapToPlay();
        game.Go(new Vector3(x, 0f, z));
        var start = game.Position;

        InputFeed.SetKey(arrow, true);
        game.Host.RunSeconds(3f);
        InputFeed.ReleaseAllKeys();

        bool alongZ = arrow == Key.UpArrow;
        float travelled = alongZ ? game.Position.Z - start.Z : start.X - game.Position.X;
        float gap = alongZ ? line - game.Position.Z : game.Position.X - line;
        Assert.True(travelled > 0.5f, $"the player did not run towards {what} (from {start} to {game.Position})");
        Assert.True(gap > 0f, $"the player ran into {what}: at {game.Position}, past {line}");
        Assert.InRange(game.Position.Y, -0.05f, 0.05f);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_player_running_up_the_road_at_full_speed_stops_on_the_portal_s_pad_with_the_panel_open()
    {
        using var game = new FieldPlayer(data.Path);
        game.TapToPlay();
        var panel = CityPortal.Instance!.cityUpgradeUI!;

        InputFeed.SetKey(Key.UpArrow, true);
        game.Host.RunSeconds((FieldScene.FarEdge - game.Position.Z) / game.Player.controller!.Speed + 2f);
        InputFeed.ReleaseAllKeys();
        game.Host.RunFrames(2);

        Assert.InRange(game.Position.Z, FieldScene.PortalPlace.Z - 2f, FieldScene.PortalPlace.Z + 2f);
        Assert.True(panel.SceneObject.ActiveSelf, $"the panel is shut with the player at {game.Position}");
        Assert.Empty(log.Problems);
    }
}
