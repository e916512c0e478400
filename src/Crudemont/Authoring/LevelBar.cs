using System.Numerics;
using Derrick;
using Plumo.Crudemont.ProgressBar;
using Plumo.Upgrades;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The level bar under the coin counter: a dark track with a gold fill and a row of round level icons on it.
/// Finished levels are green, the level in play a larger gold disc, the ones ahead dark; each shows its number.
/// The icons are copies of one template; the bar plays a step each time a level is won.
/// </summary>
public static class LevelBar
{
    public const int LevelsPerChapter = BarLevelEvents.IconsPerChapter;

    // The track's inner width, which the fill covers; the icon row is one icon wider, so the first and last
    // icons' centres sit on the fill's ends.
    private const float FillWidth = 500f;
    private const float FillHeight = 16f;
    private const float TrackRim = 4f;
    private const float IconSlot = 100f;
    private const float StepSeconds = 0.45f;

    // Just below the coin counter, which takes the top 114 units.
    private static readonly Vector2 Place = new(0f, -118f);

    private static readonly Color TrackRimColor = new(1.00f, 1.00f, 1.00f, 0.85f);
    private static readonly Color TrackColor = new(0.10f, 0.14f, 0.22f, 0.85f);
    private static readonly Color FillColor = new(1.00f, 0.76f, 0.18f);
    private static readonly Color RimColor = new(1.00f, 1.00f, 1.00f);
    private static readonly Color AheadColor = new(0.16f, 0.21f, 0.32f);
    private static readonly Color DoneColor = new(0.33f, 0.76f, 0.36f);
    private static readonly Color CurrentColor = new(1.00f, 0.74f, 0.14f);
    private static readonly Color LightLabel = new(1.00f, 1.00f, 1.00f);
    private static readonly Color CurrentLabel = new(0.36f, 0.20f, 0.04f);

    /// <summary>One level icon: three discs for its three states, each with its own number label.</summary>
    public static SceneObject CreateIcon()
    {
        var root = SceneObject.CreateTemplate(FieldContent.LevelIconTemplate);
        var rect = root.AddComponent<RectangleTransform>();
        rect.SizeDelta = new Vector2(IconSlot);
        var icon = root.AddComponent<BarIcon>();
        var (normal, normalLabel) = Disc("Normal", rect, 56f, AheadColor, LightLabel, 28f);
        var (completed, completedLabel) = Disc("Completed", rect, 56f, DoneColor, LightLabel, 28f);
        var (current, currentLabel) = Disc("Current", rect, 80f, CurrentColor, CurrentLabel, 38f);
        icon.normalIcon = normal;
        icon.completedIcon = completed;
        icon.currentIcon = current;
        icon.labels = [normalLabel, completedLabel, currentLabel];
        icon.ChangeStatus(IconStatus.Normal);
        return root;
    }

    public static BarController? Build(Canvas canvas, Upgrade levelUpgrade)
    {
        if (!TemplateRegistry.TryGet(FieldContent.LevelIconTemplate, out var template) || template.GetComponent<BarIcon>() is not { } iconTemplate)
        {
            Log.Error($"[LevelBar] No \"{FieldContent.LevelIconTemplate}\" icon template is registered; the level bar is left out.");
            return null;
        }
        var bar = Rect("Level Bar", canvas, Top, Place, new Vector2(FillWidth + IconSlot, IconSlot));
        var rim = Panel("Track", bar, Middle, Vector2.Zero, new Vector2(FillWidth + 2f * TrackRim, FillHeight + 2f * TrackRim), TrackRimColor,
            cornerRadius: FillHeight * 0.5f + TrackRim);
        rim.AcceptsPointer = false;
        var track = Panel("Track Inside", rim, Middle, Vector2.Zero, new Vector2(FillWidth, FillHeight), TrackColor, cornerRadius: FillHeight * 0.5f);
        track.AcceptsPointer = false;
        var fill = Panel("Fill", track, Middle, Vector2.Zero, new Vector2(FillWidth, FillHeight), FillColor, cornerRadius: FillHeight * 0.5f);
        fill.AcceptsPointer = false;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;

        var row = Fill("Icons", bar).SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = LayoutAlignment.MiddleLeft;

        // Inactive while wired, so the bar's components are created with their fields set.
        bar.SceneObject.SetActive(false);
        var controller = bar.SceneObject.AddComponent<BarController>();
        controller.showIconsLabel = true;
        controller.horizontalLayout = row;
        controller.fill = fill;
        controller.animationDuration = StepSeconds;
        controller.barIconPrefab = iconTemplate;
        var levels = bar.SceneObject.AddComponent<ChapterLevelBar>();
        levels.levelsPerChapter = LevelsPerChapter;
        levels.levelUpgrade = levelUpgrade;
        bar.SceneObject.SetActive(true);
        return controller;
    }

    /// <summary>A white-rimmed disc with a bold number on it, centred on the icon.</summary>
    private static (SceneObject Disc, UIText Label) Disc(string name, RectangleTransform icon, float size, Color color, Color labelColor, float fontSize)
    {
        var outer = Panel(name, icon, Middle, Vector2.Zero, new Vector2(size), RimColor, cornerRadius: size * 0.5f);
        outer.AcceptsPointer = false;
        var inner = Panel("Face", outer, Middle, Vector2.Zero, new Vector2(size - 8f), color, cornerRadius: size * 0.5f - 4f);
        inner.AcceptsPointer = false;
        var label = Text("Number", inner, "", fontSize, labelColor);
        label.Bold = true;
        return (outer.SceneObject, label);
    }
}
