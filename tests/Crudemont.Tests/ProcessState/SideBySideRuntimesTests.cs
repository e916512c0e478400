using System.Numerics;
using Crudemont.Tests.Field;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.ProcessState;

/// <summary>
/// Two games in one process, each on its own thread and stepping frame for frame beside the other: whatever one
/// runtime's services hold (its money, its scenes, its clock, its settings, its player) the other never sees.
/// </summary>
public sealed class SideBySideRuntimesTests
{
    private sealed record Sample(long Frame, double Time, int Money, Scene? Scene, string OwnSetting, string OtherSetting, Runtime? Current, Vector3 Player);

    private sealed class Game(string name, int money, float frameSeconds, Vector3 goal)
    {
        public string Name { get; } = name;
        public int Money { get; } = money;
        public float FrameSeconds { get; } = frameSeconds;
        public Vector3 Goal { get; } = goal;
        public List<Sample> Samples { get; } = [];
        public Runtime? Runtime { get; set; }
        public Scene? Field { get; set; }
        public Exception? Failure { get; set; }
    }

    private const int Frames = 240;

    [Fact]
    public void Two_runtimes_playing_a_field_each_never_share_money_scenes_clock_settings_or_player()
    {
        using var firstData = new TempDirectory();
        using var secondData = new TempDirectory();
        var first = new Game("first", money: 1234, frameSeconds: 1f / 60f, goal: new Vector3(-4f, 0f, -6f));
        var second = new Game("second", money: 98765, frameSeconds: 1f / 24f, goal: new Vector3(5f, 0f, -7f));
        // Both finish each frame before either starts the next, so their frames interleave all the way through.
        using var lockstep = new Barrier(2);

        var threads = new[] { Start(first, second, firstData.Path, lockstep), Start(second, first, secondData.Path, lockstep) };
        foreach (var thread in threads)
        {
            Assert.True(thread.Join(TimeSpan.FromMinutes(2)), "a game did not finish its frames");
        }

        Assert.Null(first.Failure);
        Assert.Null(second.Failure);
        foreach (var (game, other) in new[] { (first, second), (second, first) })
        {
            Assert.Equal(Frames, game.Samples.Count);
            for (int i = 0; i < Frames; i++)
            {
                var sample = game.Samples[i];
                // A shared clock would count both games' frames and add up both frame times.
                Assert.Equal(i + 1, sample.Frame - game.Samples[0].Frame + 1);
                Assert.Equal((i + 1) * (double)game.FrameSeconds, sample.Time - game.Samples[0].Time + game.FrameSeconds, 3);
                Assert.Equal(game.Money, sample.Money);
                Assert.Same(game.Runtime, sample.Current);
                Assert.Same(game.Field, sample.Scene);
                Assert.NotSame(other.Field, sample.Scene);
                Assert.Equal(game.Name, sample.OwnSetting);
                Assert.Equal("", sample.OtherSetting);
            }
        }
        // Each player walked towards its own goal: one game's input never moved the other's player.
        Assert.True(Vector3.Distance(first.Samples[^1].Player, first.Goal) < Vector3.Distance(first.Samples[0].Player, first.Goal) - 1f);
        Assert.True(Vector3.Distance(second.Samples[^1].Player, second.Goal) < Vector3.Distance(second.Samples[0].Player, second.Goal) - 1f);
    }

    private static Thread Start(Game game, Game other, string dataDirectory, Barrier lockstep)
    {
        // Its own flow: nothing the test thread set up may carry into either game.
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(() => Play(game, other, dataDirectory, lockstep)) { IsBackground = true, Name = game.Name };
            thread.Start();
            return thread;
        }
    }

    private static void Play(Game game, Game other, string dataDirectory, Barrier lockstep)
    {
        try
        {
            using var field = new FieldPlayer(dataDirectory);
            game.Runtime = Runtime.Current;
            game.Field = Scenes.ActiveScene;
            CurrencyManager.Currency = game.Money;
            SettingsStore.SetString("side-by-side-" + game.Name, game.Name);
            for (int i = 0; i < Frames; i++)
            {
                lockstep.SignalAndWait();
                var player = field.Player;
                var toGoal = game.Goal - player.Transform.Position;
                toGoal.Y = 0f;
                if (toGoal.Length() > 0.5f)
                {
                    player.Transform.Position += Vector3.Normalize(toGoal) * MathF.Min(toGoal.Length(), 3f * game.FrameSeconds);
                }
                field.Host.RunFrame(game.FrameSeconds);
                game.Samples.Add(new Sample(Clock.FrameCount, Clock.TimeAsDouble, CurrencyManager.Currency, Scenes.ActiveScene,
                    SettingsStore.GetString("side-by-side-" + game.Name), SettingsStore.GetString("side-by-side-" + other.Name),
                    Runtime.Current, player.Transform.Position));
            }
        }
        catch (Exception exception)
        {
            game.Failure = exception;
            lockstep.RemoveParticipant();
        }
    }
}
