/*
 * Gives a test its own headless screen with two level bars, plus a level machine with its upgrade,
 * and boils a bar's state down to short strings that can be compared in one assertion. The
 * constructor builds the bars first, then the upgrade and the states, and hands the machine to an
 * anchor component last. Labels and Marks skip icons whose scene object is inactive, so icons a
 * bar has put away don't appear in the strings. The fixture owns the log capture and the screen,
 * so whoever creates it must dispose of it.
 */
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont.ProgressBar;
using Plumo.Levels;
using Plumo.Upgrades;
using Plumo.Utils.States;

namespace Crudemont.Tests.ProgressBar;

/// <summary>
/// A screen with both kinds of level bar over a 600-unit fill, labels on: a <see cref="BarController"/> copying
/// the game's icon template and a <see cref="ProgressBarController"/> over five authored icons; and a level state
/// machine with a win and a next-level state on a level upgrade.
/// </summary>
internal sealed class BarFixture : IDisposable
{
    public const float FillWidth = 600f;
    public const float StepSeconds = 0.5f;

    /// <summary>
    /// These three colours go into the fixed bar's icons and differ from one another, so a test can
    /// tell an icon's state from its tint alone.
    /// </summary>
    public static readonly Color Done = new(0f, 1f, 0f);
    public static readonly Color Playing = new(1f, 1f, 0f);
    public static readonly Color Ahead = new(0.5f, 0.5f, 0.5f);

    private readonly ScreenCanvas screen = new();

    public BarFixture()
    {
        Bar = BuildBar(screen.Rect("Bar", 0f, 600f, FillWidth + 100f, 100f));
        Fixed = BuildFixedBar(screen.Rect("Fixed Bar", 0f, 300f, FillWidth + 100f, 100f));
        LevelUpgrade = new Upgrade { Name = "BarTestLevel", hasMaxLevel = false };
        Machine = new StateMachine { Name = "Levels" };
        Win = new WinState { Name = "Win" };
        Next = new NextLevelState { Name = "Next", levelUpgrade = LevelUpgrade };
        foreach (var state in (State[])[Win, Next])
        {
            state.Initialize(Machine);
            Machine.states.Add(state);
        }
        // The anchor comes last so that the machine it receives already has both states
        // initialized and listed.
        Spawn.Component<StateMachineAnchor>("Anchor", anchor => anchor.machines = [Machine]);
    }

    /// <summary>
    /// Property initializers run before the constructor body, so the capture already exists while
    /// the bars are being built.
    /// </summary>
    public LogCapture Log { get; } = new();

    public HeadlessHost Host => screen.Host;

    public BarController Bar { get; }

    public ProgressBarController Fixed { get; }

    public Upgrade LevelUpgrade { get; }

    public StateMachine Machine { get; }

    public WinState Win { get; }

    public NextLevelState Next { get; }

    public static string Labels(BarController bar) =>
        string.Join(" ", bar.progressionIcons.Where(icon => icon.SceneObject.ActiveSelf).Select(icon => icon.labels[0]!.Text));

    public static string Labels(ProgressBarController bar) =>
        string.Join(" ", bar.progressionIcons.Where(icon => icon.SceneObject.ActiveSelf).Select(icon => icon.labelNumber!.Text));

    /// <summary>The icons in use as letters: n normal, c current, d done.</summary>
    public static string Marks(BarController bar) =>
        string.Concat(bar.progressionIcons.Where(icon => icon.SceneObject.ActiveSelf).Select(icon => Mark((int)icon.Status)));

    public static string Marks(ProgressBarController bar) =>
        string.Concat(bar.progressionIcons.Where(icon => icon.SceneObject.ActiveSelf).Select(icon => Mark((int)icon.status)));

    public void Dispose()
    {
        Log.Dispose();
        screen.Dispose();
    }

    /// <summary>
    /// Both icon kinds cast their status to int and share this lookup: 0 gives n, 1 gives c, 2
    /// gives d. Another value throws an index error instead of yielding a misleading letter.
    /// </summary>
    private static char Mark(int status) => "ncd"[status];

    private BarController BuildBar(RectangleTransform holder)
    {
        // Starting at 50 in a holder 700 wide, the 600-unit fill leaves 50 free at each end, half
        // the width of a 100-unit icon.
        var fill = screen.Box("Fill", 50f, 40f, FillWidth, 20f, holder);
        var row = screen.Rect("Icons", 0f, 0f, FillWidth + 100f, 100f, holder).SceneObject.AddComponent<HorizontalLayoutGroup>();
        // This bar gets a template and no icons of its own; Setup has to make them.
        var template = LevelBar.CreateIcon().GetComponent<BarIcon>()!;
        return Spawn.Component<BarController>("Bar Controller", bar =>
        {
            bar.showIconsLabel = true;
            bar.fill = fill;
            bar.horizontalLayout = row;
            bar.barIconPrefab = template;
            bar.animationDuration = StepSeconds;
        }, holder.Transform);
    }

    private ProgressBarController BuildFixedBar(RectangleTransform holder)
    {
        var fill = screen.Box("Fill", 50f, 40f, FillWidth, 20f, holder);
        var row = screen.Rect("Icons", 0f, 0f, FillWidth + 100f, 100f, holder).SceneObject.AddComponent<HorizontalLayoutGroup>();
        var icons = new List<ProgressionIcon>();
        // Five icons are all this bar is given, enough for the five-level chapter the tests set
        // up.
        for (int i = 0; i < 5; i++)
        {
            var iconRect = screen.Rect("Icon", 0f, 0f, 100f, 100f, row);
            var image = iconRect.SceneObject.AddComponent<Image>();
            var label = screen.Rect("Label", 0f, 0f, 100f, 100f, iconRect).SceneObject.AddComponent<UIText>();
            var completed = new SceneObject("Completed", iconRect.Transform);
            var current = new SceneObject("Current", iconRect.Transform);
            // The object stays inactive while the icon component is added and wired, and is
            // switched on again afterwards, so the component goes live with its references and
            // colours in place.
            iconRect.SceneObject.SetActive(false);
            var icon = iconRect.SceneObject.AddComponent<ProgressionIcon>();
            icon.icon = image;
            icon.labelNumber = label;
            icon.completedIcon = completed;
            icon.currentIcon = current;
            icon.completedColor = Done;
            icon.currentIconColor = Playing;
            icon.normalIconColor = Ahead;
            iconRect.SceneObject.SetActive(true);
            icons.Add(icon);
        }
        return Spawn.Component<ProgressBarController>("Progress Bar Controller", bar =>
        {
            bar.showIconsLabel = true;
            bar.fill = fill;
            bar.horizontalLayout = row;
            bar.progressionIcons = icons;
            bar.animationDuration = StepSeconds;
        }, holder.Transform);
    }
}
