/*
 * Answers the prompt with different keys and checks that the press which starts the level does
 * nothing else. The key stays down for a second without moving the player, and only after its
 * release does a new walk count as the first input.
 */
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;
using Plumo.Levels;
using Plumo.Utils.States;

namespace Crudemont.Tests.Field;

/// <summary>The "tap to play" prompt on the real field, answered from the keyboard.</summary>
public sealed class TapToPlayKeysTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Key state is static, so a test that fails with its key down would otherwise pass it on
        // to the next one.
        InputFeed.ReleaseAllKeys();
        log.Dispose();
        data.Dispose();
    }

    [Theory]
    [InlineData(Key.UpArrow)]
    [InlineData(Key.D)]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void A_key_taps_the_prompt_as_a_click_does_and_walks_the_player_only_once_pressed_again(Key key)
    {
        using var game = new FieldPlayer(data.Path);
        var prompt = SceneObject.FindComponent<TapToPlay>()!;
        var start = Assets.Load<StateMachine>(FieldContent.LevelStateMachine)!.GetState<StartState>()!;
        var from = game.Position;
        Assert.True(prompt.waitingForTap);

        InputFeed.SetKey(key, true);
        // Holding the key well past the tap is the point: a single frame would hardly show whether
        // the held key also walks.
        game.Host.RunSeconds(1f);
        Assert.False(prompt.waitingForTap);
        Assert.True(start.IsActive);
        Assert.False(prompt.Transform.GetChild(0).SceneObject.ActiveSelf, "the prompt stayed on screen");
        Assert.True(Ground(game.Position - from) < 0.01f, $"the key that tapped walked the player to {game.Position}");
        Assert.False(SettingsStore.HasKey(PlayerController.FirstInputKey), "the key that tapped counted as the first input");

        InputFeed.SetKey(key, false);
        game.Host.RunFrames(2);
        game.WalkTo(from + new Vector3(0f, 0f, 0.6f), within: 0.3f);
        Assert.True(SettingsStore.HasKey(PlayerController.FirstInputKey));
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// Height is left out, so only movement over the ground counts as walking.
    /// </summary>
    private static float Ground(Vector3 gap) => new Vector2(gap.X, gap.Z).Length();
}
