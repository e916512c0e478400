/*
 * Drives the chapter's level bar on a test host and checks its labels, marks, fill and log, first
 * through the bar's own methods and then through the components that feed it levels. BarFixture
 * supplies the host, two bars, the log and the level upgrade, and its Labels and Marks condense
 * the icons into strings: d for completed, c for current, n for normal. xUnit builds a new
 * instance for each test, so every test starts from a fresh fixture. Tests advance the host
 * themselves, which separates what a call redraws at once from what is animated.
 */
using Derrick;
using Plumo.Crudemont;
using Plumo.Crudemont.ProgressBar;
using static Crudemont.Tests.ProgressBar.BarFixture;

namespace Crudemont.Tests.ProgressBar;

public sealed class LevelBarTests : IDisposable
{
    private readonly BarFixture field = new();

    public void Dispose() => field.Dispose();

    /// <summary>
    /// Setup takes the icon count, the zero-based place in the chapter and the fake level. Bar's
    /// first label is fake level - place + 1, here 7 - 2 + 1 = 6, and Fixed starts one lower, at 5.
    /// The fill reaches the current icon: 2 of 4 steps is 0.5.
    /// </summary>
    [Fact]
    public void Both_bars_mark_the_chapter_up_to_the_level_and_label_it_with_the_fake_level_one_apart()
    {
        field.Bar.Setup(5, 2, 7);
        field.Fixed.Setup(5, 2, 7);

        Assert.Equal(("6 7 8 9 10", "ddcnn", 0.5f), (Labels(field.Bar), Marks(field.Bar), field.Bar.fill!.FillAmount));
        Assert.Equal(("5 6 7 8 9", "ddcnn", 0.5f), (Labels(field.Fixed), Marks(field.Fixed), field.Fixed.fill!.FillAmount));
        // The icons' centres divide the fill into four equal steps.
        Assert.Equal(FillWidth / 4f - 100f, field.Bar.horizontalLayout!.Spacing);
        var tints = field.Fixed.progressionIcons.Select(icon => icon.icon!.Color);
        Assert.Equal([Done, Done, Playing, Ahead, Ahead], tints);
        var third = field.Fixed.progressionIcons[2];
        Assert.Equal((false, true), (third.completedIcon!.ActiveSelf, third.currentIcon!.ActiveSelf));
        var icon = field.Bar.progressionIcons[1];
        Assert.Equal((false, true, false), (icon.normalIcon!.ActiveSelf, icon.completedIcon!.ActiveSelf, icon.currentIcon!.ActiveSelf));
        Assert.Empty(field.Log.Entries);
    }

    /// <summary>
    /// AnimateNextLevel takes the fake level first and the place second, the reverse of Setup.
    /// Counted from the call, nothing has moved at 0.15 s, the won icon is completed with the fill
    /// under way at 0.45 s, the fill rests at 3 / 4 = 0.75 at 0.85 s, and the next icon is current
    /// at 1.2 s.
    /// </summary>
    [Fact]
    public void Winning_a_level_in_the_chapter_completes_its_icon_runs_the_fill_on_then_makes_the_next_current()
    {
        field.Bar.Setup(5, 0, 0);
        int finished = 0, completed = 0;
        field.Bar.OnFinishBarAnimation += () => finished++;
        field.Bar.OnBarCompleted += () => completed++;

        field.Bar.AnimateNextLevel(7, 2);
        Assert.Equal(("6 7 8 9 10", "ddcnn", 0.5f), (Labels(field.Bar), Marks(field.Bar), field.Bar.fill!.FillAmount));

        field.Host.RunSeconds(0.15f);
        Assert.Equal(("ddcnn", 0.5f), (Marks(field.Bar), field.Bar.fill.FillAmount));
        field.Host.RunSeconds(0.3f);
        Assert.Equal("dddnn", Marks(field.Bar));
        Assert.InRange(field.Bar.fill.FillAmount, 0.55f, 0.7f);
        field.Host.RunSeconds(0.4f);
        // A fill that has arrived is not yet the end: the finish event must wait until the next
        // icon is marked current.
        Assert.Equal(("dddnn", 0.75f, 0), (Marks(field.Bar), field.Bar.fill.FillAmount, finished));
        field.Host.RunSeconds(0.35f);
        Assert.Equal(("dddcn", 1, 0), (Marks(field.Bar), finished, completed));
    }

    /// <summary>
    /// Place 4 is the last of five, so the bar moves to fake level 10 at place 0 and its labels
    /// start at 10 - 0 + 1 = 11. No host time runs before the checks, so the redraw and both events
    /// have to happen inside the call, completed before finished.
    /// </summary>
    [Fact]
    public void Winning_the_last_level_of_the_chapter_starts_the_bar_over_with_the_next_fake_level()
    {
        field.Bar.Setup(5, 0, 0);
        var events = new List<string>();
        field.Bar.OnFinishBarAnimation += () => events.Add("finished");
        field.Bar.OnBarCompleted += () => events.Add("completed");

        field.Bar.AnimateNextLevel(9, 4);

        Assert.Equal(("11 12 13 14 15", "cnnnn", 0f), (Labels(field.Bar), Marks(field.Bar), field.Bar.fill!.FillAmount));
        Assert.Equal(["completed", "finished"], events);
    }

    [Fact]
    public void Setup_makes_the_icons_it_lacks_from_the_template_and_puts_away_those_it_does_not_use()
    {
        field.Bar.Setup(3, 0, 0);
        // Copied, because the bar's own list grows with the next Setup and could not show that the
        // first three icons were reused.
        var firstThree = field.Bar.progressionIcons.ToArray();
        // Three icons make two steps, so this is FillWidth / 2 - 100 where five icons give
        // FillWidth / 4 - 100.
        Assert.Equal(200f, field.Bar.horizontalLayout!.Spacing);

        field.Bar.Setup(5, 1, 1);
        Assert.Equal(5, field.Bar.progressionIcons.Count);
        Assert.Equal(firstThree, field.Bar.progressionIcons.Take(3));
        Assert.All(field.Bar.progressionIcons, icon => Assert.Same(field.Bar.horizontalLayout.Transform, icon.Transform.Parent));
        Assert.Equal(("1 2 3 4 5", "dcnnn"), (Labels(field.Bar), Marks(field.Bar)));

        field.Bar.Setup(3, 2, 2);
        // Icons left over stay in the list, inactive, so its count is not the number of levels
        // shown.
        Assert.Equal(5, field.Bar.progressionIcons.Count);
        Assert.Equal([true, true, true, false, false], field.Bar.progressionIcons.Select(icon => icon.SceneObject.ActiveSelf));
        Assert.Equal(("1 2 3", "ddc", 1f), (Labels(field.Bar), Marks(field.Bar), field.Bar.fill!.FillAmount));
    }

    /// <summary>
    /// A negative fake level is shown as 0, so labels start at 1. Place 5 lies beyond the last
    /// index, 4, yet the labels still follow the formula: 7 - 5 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, LogLevel.Info, LevelIconBar.NegativeFakeLevelMessage, "1 2 3 4 5")]
    [InlineData(0, 0, null, null, "1 2 3 4 5")]
    [InlineData(7, 5, LogLevel.Error, LevelIconBar.ChapterTooLongMessage, "3 4 5 6 7")]
    public void Levels_out_of_range_are_logged_and_the_bar_shows_what_it_can(int fake, int chapter, LogLevel? level, string? message, string labels)
    {
        field.Bar.Setup(5, 0, 0);
        // Drops whatever Setup logged, since the whole log is compared below.
        field.Log.Entries.Clear();

        field.Bar.SetCurrentLevel(fake, chapter);

        Assert.Equal(level is { } expected ? [(expected, message!)] : [], field.Log.Entries);
        Assert.Equal(labels, Labels(field.Bar));
    }

    [Fact]
    public void Level_events_pass_level_and_maximum_in_the_same_places_which_set_up_and_step_read_the_other_way_round()
    {
        field.LevelUpgrade.SetLevel(2, 7);
        var events = AddToBar<BarLevelEvents>(e => e.levelUpgrade = field.LevelUpgrade);
        field.Host.RunFrame();
        // Set up with the level as the place in the chapter and the maximum as the fake level.
        Assert.Same(field.Bar, events.barController);
        Assert.Equal(("6 7 8 9 10", "ddcnn"), (Labels(field.Bar), Marks(field.Bar)));
        int finished = 0;
        field.Bar.OnFinishBarAnimation += () => finished++;

        // The step takes the maximum as the place in the chapter: beyond the last icon.
        field.Win.Active();

        Assert.Equal([(LogLevel.Error, LevelIconBar.ChapterTooLongMessage)], field.Log.Entries);
        // The refused step still raises the finish event, once and without any host time, and
        // leaves the marks as they were.
        Assert.Equal((1, "ddcnn"), (finished, Marks(field.Bar)));
    }

    [Fact]
    public void On_the_field_each_tag_bought_wins_the_level_the_bar_steps_on_and_a_full_chapter_starts_the_next()
    {
        field.LevelUpgrade.SetLevel(6);
        AddToBar<ChapterLevelBar>(bar => bar.levelUpgrade = field.LevelUpgrade);
        Spawn.Component<LevelProgress>("Level Progress", progress => progress.levelUpgrade = field.LevelUpgrade);
        var tag = Spawn.Component<BuyableObject>("Tag");
        field.Host.RunFrame();
        // The bare tag's own complaints about what it lacks to take payment.
        field.Log.Entries.Clear();
        // Level 6 sits at place 1 of five, the remainder of 6 / 5, and the labels start at 6 - 1 +
        // 1 = 6.
        Assert.Equal(("6 7 8 9 10", "dcnnn"), (Labels(field.Bar), Marks(field.Bar)));

        tag.BuyObject(true, true);
        Assert.Equal(7, field.LevelUpgrade.Level);
        Assert.True(field.Win.IsActive);
        field.Host.RunSeconds(1.2f);
        Assert.Equal(("6 7 8 9 10", "ddcnn"), (Labels(field.Bar), Marks(field.Bar)));

        field.LevelUpgrade.SetLevel(9);
        // Redraws the bar for the level just set by hand: 9 is place 4, the last, so the purchase
        // below starts the next chapter at once.
        field.Bar.GetComponent<ChapterLevelBar>()!.LoadLevel();
        Assert.Equal(("6 7 8 9 10", "ddddc"), (Labels(field.Bar), Marks(field.Bar)));
        tag.BuyObject(true, true);
        Assert.Equal(10, field.LevelUpgrade.Level);
        Assert.Equal(("11 12 13 14 15", "cnnnn"), (Labels(field.Bar), Marks(field.Bar)));
        Assert.Empty(field.Log.Problems);
    }

    /// <summary>
    /// Adds a component to the bar's own object while that object is inactive, so setUp can assign
    /// its references before it becomes active with them.
    /// </summary>
    private T AddToBar<T>(Action<T> setUp) where T : Component, new()
    {
        var holder = field.Bar.SceneObject;
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        setUp(component);
        holder.SetActive(true);
        return component;
    }
}
