using Crudemont.Authoring;
using Crudemont.Autoplay;
using Crudemont.CrashRig;
using Crudemont.Tests.Durability;
using Crudemont.Tests.KPI;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Crudemont.CoinUI;
using Plumo.Tutorials;

namespace Crudemont.Tests.Autoplay;

/// <summary>
/// The built-in player on the real game, headless from a fresh data directory: through the tutorial to the
/// first tag, then the host restarted on the same directory and play going on from where it stopped.
/// </summary>
public sealed class AutoplayEndToEndTests : IDisposable
{
    private const int FramesPerMinute = AutoplayGame.FramesPerMinute;

    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void Autoplay_passes_the_tutorial_and_buys_a_tag_and_after_a_restart_plays_on_from_the_saved_field()
    {
        int money;
        int tagsBought;
        string moneyKey;
        using (var log = new LogCapture())
        using (var host = StartGame())
        {
            var run = AutoplayRun.Attach(host.Runtime);
            Assert.True(host.RunUntil(() => FirstTagBought(run.Report), 10 * FramesPerMinute), AutoplayGame.Story("no tag bought after the tutorial in 10 minutes", run.Report));
            var tutorialDone = run.Report.TutorialDoneAt!.Value;
            Assert.True(run.Report.Purchases.First(p => p.What.StartsWith("Tag", StringComparison.Ordinal)).Seconds - tutorialDone < 3 * 60, AutoplayGame.Story("the first tag took over 3 minutes", run.Report));

            // The counter counts up to the money; once the coins have landed they must show the same.
            Assert.True(host.RunUntil(() => Counter() == Money.CurrentValue, 600), $"the counter shows {Counter()}, the money is {Money.CurrentValue}");
            money = Money.CurrentValue;
            moneyKey = Money.SaveKey;
            tagsBought = run.Report.TagsBought;
            Assert.DoesNotContain(log.Problems, problem => problem.StartsWith("Error", StringComparison.Ordinal));
            run.Detach();
        }
        // The store on disk, closed with the run, holds what the counter showed.
        Assert.Equal(money, StoredOnDisk(moneyKey));
        // Level 1 comes with the first input, and each tag bought reaches the next.
        var levels = GameAnalytics.Designs(data.Path).Count(e => e.Name.StartsWith(CrudemontKPISubrscriber.LevelReachedPrefix, StringComparison.Ordinal));
        Assert.Equal(1 + tagsBought, levels);

        using (var host = StartGame())
        {
            var run = AutoplayRun.Attach(host.Runtime);
            Assert.True(host.RunUntil(() => run.Report.Now > 0 && GameManager.Instance != null && Counter() == money, 600),
                $"after the restart the counter shows {Counter()}, where {money} were saved");
            Assert.Equal(money, Money.CurrentValue);
            Assert.Equal(tagsBought, run.Report.TagsBought);
            Assert.True(Assets.Load<Tutorial>(FieldContent.Tutorial)!.IsDone, "the tutorial started over after the restart");

            Assert.True(host.RunUntil(() => run.Report.TagsBought > tagsBought, 10 * FramesPerMinute), AutoplayGame.Story("the restarted game bought no further tag in 10 minutes", run.Report));
            Assert.Null(run.Report.TutorialDoneAt);
            run.Detach();
        }
    }

    [Fact]
    public void A_player_left_with_no_money_and_no_followers_earns_again_from_the_pumps_workers()
    {
        using var host = StartGame();
        var run = AutoplayRun.Attach(host.Runtime);
        Assert.True(host.RunUntil(() => FirstTagBought(run.Report) && ThePlayer.Instance!.qtdWorkersFollowing == 0, 10 * FramesPerMinute), AutoplayGame.Story("no tag bought after the tutorial", run.Report));
        Money.Spend(Money.CurrentValue);
        host.RunFrame();
        Assert.Equal(0, Money.CurrentValue);

        Assert.True(host.RunUntil(() => Money.CurrentValue > 0, 2 * FramesPerMinute), AutoplayGame.Story("nothing earned in 2 minutes from 0 coins", run.Report));
        run.Detach();
    }

    private HeadlessHost StartGame() => AutoplayGame.Start(data.Path);

    private static bool FirstTagBought(PlayReport report) => report.TutorialDoneAt != null && report.TagsBought > 0;

    /// <summary>
    /// Looked up on each use, so the second host's checks do not work on a reference held over from
    /// the first.
    /// </summary>
    private static Currency Money => Assets.Load<Currency>(FieldContent.Money)!;

    /// <summary>The number the coin counter shows, read off its label as a player reads it.</summary>
    private static int? Counter()
    {
        string? shown = SceneObject.FindComponent<CurrencyHUD>()?.currencyText?.Text;
        // NumberStyles.None accepts digits alone: a sign, a space or a thousands separator gives
        // null, as does a missing counter or label.
        return int.TryParse(shown, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int value) ? value : null;
    }

    private int? StoredOnDisk(string settingsKey)
    {
        var key = new TrackedKey("money", EntryKind.Int, settingsKey);
        // Reads the settings file itself and not the running store, so it shows what was really
        // written. A key that is absent gives null, which fails the comparison with the money.
        string? text = SettingsFile.Read(data.File("settings.json")).ValueOf(key);
        return text == null ? null : int.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }

}
