/*
 * Drives a TweenGroupPlayer with fixed time steps and watches which of its animations are playing,
 * stopped or finished. Groups fills the player with linear moves and returns the same animations,
 * so a test can follow each one by group and index. Every move starts at the origin and heads for
 * End on its own object, so its Z tells how far it got. The tests cover playing group by group,
 * all together and in sequence, and then the static TweenPlayer helpers.
 */
using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Tweens;

/// <summary>A tween group player over groups of half-second moves, each on an object of its own.</summary>
public sealed class TweenGroupPlayerTests : IDisposable
{
    /// <summary>
    /// Ten of these frames make up one half-second move, so two frames bring a move to about Z 1 of
    /// 5.
    /// </summary>
    private const float Frame = 0.05f;
    private static readonly Vector3 End = new(0f, 0f, 5f);

    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly TweenGroupPlayer player;

    /// <summary>
    /// The host's field initializer runs before this body, so a host exists when the scene object
    /// is created.
    /// </summary>
    public TweenGroupPlayerTests() => player = new SceneObject("Tweens").AddComponent<TweenGroupPlayer>();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>Groups of moves, as many moves in each as <paramref name="sizes"/> says.</summary>
    private TweenAnimation[][] Groups(params int[] sizes)
    {
        // Both ToArray calls matter: a lazy query would create new scene objects each time it was
        // read, and the player would then hold other animations than the ones returned.
        var groups = sizes.Select((size, g) => Enumerable.Range(0, size).Select(i => Move($"Move {g}.{i}")).ToArray()).ToArray();
        player.tweenGroup = groups.Select(group => new ListDots { tweensAnimation = group.ToList<TweenAnimation?>() }).ToList<ListDots?>();
        return groups;
    }

    private static TweenAnimation Move(string name)
    {
        var anim = new SceneObject(name).AddComponent<TweenAnimation>();
        anim.Kind = TweenKind.Move;
        anim.Value = End;
        anim.Duration = 0.5f;
        anim.Ease = EaseCurve.Linear;
        return anim;
    }

    /// <summary>
    /// False also when no tween has been made yet, since the pattern does not match null.
    /// </summary>
    private static bool Playing(TweenAnimation anim) => anim.Tween is { IsPlaying: true };

    /// <summary>
    /// Exact equality, so a finished move has to land on End itself and not merely near it.
    /// </summary>
    private static bool Ended(TweenAnimation anim) => anim.Transform.Position == End;

    /// <summary>The groups with a tween playing, by index.</summary>
    private static int[] PlayingGroups(TweenAnimation[][] groups) =>
        Enumerable.Range(0, groups.Length).Where(g => groups[g].Any(Playing)).ToArray();

    [Theory]
    [InlineData(false, new[] { 0 }, new[] { 1 }, new[] { 2 }, new[] { 2 })]
    [InlineData(true, new[] { 0 }, new[] { 1 }, new[] { 2 }, new[] { 0 })]
    public void Each_call_plays_the_next_group_and_stops_the_one_still_playing_before_it(bool autoLoop, int[] call1, int[] call2, int[] call3, int[] call4)
    {
        var groups = Groups(2, 1, 1);
        player.autoLoopGroup = autoLoop;

        var seen = new List<int[]>();
        for (int call = 0; call < 4; call++)
        {
            player.PlayNextGroup();
            // Two frames are 0.1 s of a 0.5 s move, so an earlier group can't have finished by
            // itself; if it is missing from the list, the call stopped it. On the fourth call the
            // last group stays the playing one without looping, and group 0 comes round again with
            // it.
            host.RunFrames(2, Frame);
            seen.Add(PlayingGroups(groups));
        }

        Assert.Equal([call1, call2, call3, call4], seen);
        // A stopped group stays where it was stopped, short of its end.
        Assert.All(groups[1], anim => Assert.InRange(anim.Transform.Position.Z, 0.01f, 4.99f));
        Assert.True(player.HasTweenPlaying());
    }

    [Fact]
    public void Playing_all_groups_plays_every_animation_at_once_to_its_end()
    {
        var groups = Groups(2, 1, 1);

        player.PlayAllGroup();
        host.RunFrames(2, Frame);
        Assert.All(groups.SelectMany(g => g), anim => Assert.True(Playing(anim), $"{anim.SceneObject.Name} is not playing"));

        // With the two frames above this makes 0.6 s, just past the 0.5 s each move takes.
        host.RunFrames(10, Frame);
        Assert.All(groups.SelectMany(g => g), anim => Assert.True(Ended(anim), $"{anim.SceneObject.Name} did not reach its end"));
        Assert.False(player.HasTweenPlaying());
    }

    [Fact]
    public void No_groups_give_nothing_to_play_and_a_sequence_that_ends_at_once()
    {
        // Gives the player an empty list, not a null one.
        Groups();

        player.PlayNextGroup();
        player.PlaySequenceGroup();
        player.PlayAllGroup();
        host.RunFrames(2, Frame);

        Assert.False(player.HasTweenPlaying());
        // With no group to move on to, the counter must not advance to an index that does not
        // exist.
        Assert.Equal(-1, player.playNextCount);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_sequence_plays_every_animation_strictly_after_the_one_before_across_groups()
    {
        var groups = Groups(2, 1);
        var all = groups.SelectMany(g => g).ToArray();

        player.PlaySequenceGroup();
        var playingAlone = new List<string>();
        // Three moves need about 30 frames one after another; the other ten leave room for the
        // handovers.
        for (int frame = 0; frame < 40; frame++)
        {
            host.RunFrame(Frame);
            var playing = all.Where(Playing).ToArray();
            Assert.True(playing.Length <= 1, $"{string.Join(", ", playing.Select(a => a.SceneObject.Name))} play at once");
            // Only a change of animation is recorded, so ten frames of one move give one entry,
            // and a move that played again later would add a fourth and fail the comparison.
            if (playing.Length == 1 && (playingAlone.Count == 0 || playingAlone[^1] != playing[0].SceneObject.Name))
            {
                playingAlone.Add(playing[0].SceneObject.Name);
            }
        }

        Assert.Equal(["Move 0.0", "Move 0.1", "Move 1.0"], playingAlone);
        Assert.All(all, anim => Assert.True(Ended(anim), $"{anim.SceneObject.Name} did not reach its end"));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Killing_the_playing_animation_ends_the_sequence_there_without_a_failure()
    {
        var groups = Groups(2, 1);
        player.PlaySequenceGroup();
        // A quarter of a second in, the first move is about halfway, near Z 2.5.
        host.RunFrames(5, Frame);

        TweenPlayer.Kill(groups[0][0]);
        // Long enough for the rest of the sequence to have played, so the null tweens below mean
        // the later moves were never started.
        host.RunFrames(40, Frame);

        Assert.InRange(groups[0][0].Transform.Position.Z, 0.01f, 4.99f);
        Assert.Null(groups[0][1].Tween);
        Assert.Null(groups[1][0].Tween);
        Assert.Empty(log.Problems);

        // The player is not stuck: a new sequence plays from the start.
        player.PlaySequenceGroup();
        host.RunFrames(2, Frame);
        Assert.True(Playing(groups[0][0]));
    }

    [Fact]
    public void The_helpers_act_on_the_tween_whether_or_not_it_exists_yet()
    {
        var anim = Move("Lone");
        TweenPlayer.Pause(anim);
        TweenPlayer.Kill(anim);
        // Neither helper may create a tween just to pause or kill it.
        Assert.Null(anim.Tween);

        var made = TweenPlayer.CreateTween(anim);
        // A second call hands back the existing tween, which has not begun to play.
        Assert.Same(made, TweenPlayer.CreateTween(anim));
        Assert.False(made.IsPlaying);

        TweenPlayer.Play(anim);
        host.RunFrames(2, Frame);
        TweenPlayer.Pause(anim);
        float held = anim.Transform.Position.Z;
        host.RunFrames(5, Frame);
        Assert.Equal(held, anim.Transform.Position.Z);

        TweenPlayer.Play(anim);
        // One second is twice the whole move, so the resumed tween has time to finish from
        // wherever it was held.
        host.RunFrames(20, Frame);
        Assert.True(Ended(anim));
    }
}
