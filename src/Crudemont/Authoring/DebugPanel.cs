using System.Collections.Immutable;
using System.Numerics;
using System.Text;
using Derrick;
using Plumo.Crudemont;
using Plumo.Crudemont.DebugOptions;
using Plumo.Utils;
using static Crudemont.Authoring.UIElements;
using Draggable = Plumo.Crudemont.DebugOptions.Draggable;

namespace Crudemont.Authoring;

/// <summary>
/// The developer tools of a debug run (see <see cref="CommandLineOptions.Debug"/>), kept across scene loads: the
/// panel of <see cref="DebugPanelOptions"/> with a button for each of its operations (opened and closed with
/// <see cref="PanelKey"/>, dragged by its title), the cheat keys, the shortcut keys and the recording hand.
/// </summary>
public static class DebugPanel
{
    public const Key PanelKey = Key.F2;

    /// <summary>Spawns a worker, as the panel's button does.</summary>
    public const Key SpawnWorkerKey = Key.Digit1;

    /// <summary>Shows or hides the hand drawn at the mouse pointer for screen recordings.</summary>
    public const Key HandKey = Key.H;

    /// <summary>The cheats' keys; the cheats are announced for whatever listens, and logged.</summary>
    public static readonly ImmutableArray<(Key Key, Hack Hack)> HackKeys =
    [
        (Key.F5, Hack.MoreCurrency),
        (Key.F6, Hack.MoreLives),
        (Key.F7, Hack.SkipLevel),
        (Key.F8, Hack.Win),
        (Key.F9, Hack.Lose),
        (Key.F10, Hack.StartTutorial),
    ];

    private const float HeaderHeight = 56f;
    private const float ButtonHeight = 52f;
    private const float Gap = 10f;
    private const int Columns = 2;

    private static readonly Vector2 Reference = new(1920f, 1080f);
    private static readonly Vector2 ButtonSize = new(400f, ButtonHeight);
    private static readonly Color Frame = new(0.05f, 0.06f, 0.09f, 0.94f);
    private static readonly Color Title = new(0.55f, 0.60f, 0.70f);
    private static readonly Color Action = new(0.24f, 0.42f, 0.72f);
    private static readonly Color Closing = new(0.45f, 0.22f, 0.22f);
    // The fingertip of the hand's picture sits this far from the picture's centre (Y up), so the hand is moved back by it.
    private static readonly Vector3 FingertipOffset = new(-14f, 46f, 0f);

    /// <summary>Places the tools; the panel is open at once when <paramref name="open"/>.</summary>
    public static void Place(bool open)
    {
        PlacePanel(open);
        PlaceKeys();
        PlaceTouchVisualizer();
    }

    /// <summary>"DecreaseWorkersCapacity" reads "Decrease Workers Capacity" on its button.</summary>
    public static string CaptionOf(string operationName)
    {
        var caption = new StringBuilder(operationName.Length + 4);
        for (int i = 0; i < operationName.Length; i++)
        {
            if (i > 0 && char.IsUpper(operationName[i]))
            {
                caption.Append(' ');
            }
            caption.Append(operationName[i]);
        }
        return caption.ToString();
    }

    private static void PlacePanel(bool open)
    {
        var operations = DebugOperation.ListOf(DebugPanelOptions.Current);
        int rows = (operations.Count + Columns - 1) / Columns;
        var size = new Vector2(Columns * ButtonSize.X + (Columns + 1) * Gap, HeaderHeight + rows * (ButtonHeight + Gap) + Gap);

        var canvas = Canvas("Debug Panel", Reference, sortOrder: 102);
        canvas.SceneObject.SetActive(false);
        // Below the coin counter and the level bar, which it would hide at the top right.
        var panel = Panel("Options Panel", canvas, TopRight, new Vector2(-20f, -220f), size, Frame, cornerRadius: 14f);
        panel.SceneObject.SetActive(open);
        var draggable = panel.SceneObject.AddComponent<Draggable>();

        var header = Rect("Drag Handle", panel, TopLeft, Vector2.Zero, new Vector2(size.X, HeaderHeight));
        var title = Text("Title", header, $"Debug options   ({PanelKey} opens and closes)", 24f, Title, HorizontalTextAlignment.Left, inset: 18f);
        title.AcceptsPointer = true;
        header.SceneObject.AddComponent<PointerDownTrigger>().OnPointerDown.AddBinding(draggable, nameof(Draggable.Drag));
        var version = Text("Version", Rect("Version Area", header, TopRight, new Vector2(-140f, 0f), new Vector2(200f, HeaderHeight)),
            "", 22f, Title, HorizontalTextAlignment.Right, inset: 10f);
        version.SceneObject.AddComponent<TextBundleVersion>();
        var close = Button("Close", header, TopRight, new Vector2(-10f, -8f), new Vector2(120f, HeaderHeight - 16f), Closing, "Close", 22f);
        close.OnClick.AddListener(() => panel.SceneObject.SetActive(false));

        for (int i = 0; i < operations.Count; i++)
        {
            var offset = new Vector2(Gap + (i % Columns) * (ButtonSize.X + Gap), -HeaderHeight - (i / Columns) * (ButtonHeight + Gap));
            var button = Button(operations[i].Name, panel, TopLeft, offset, ButtonSize, Action, CaptionOf(operations[i].Name), 22f);
            button.OnClick.AddListener(operations[i].Run);
        }

        var key = canvas.SceneObject.AddComponent<KeyPressTrigger>();
        key.Key = PanelKey;
        key.OnPressed.AddListener(() => panel.SceneObject.SetActive(!panel.SceneObject.ActiveSelf));
        canvas.SceneObject.KeepAcrossSceneLoads();
        canvas.SceneObject.SetActive(true);
    }

    private static void PlaceKeys()
    {
        var keys = new SceneObject("Debug Keys");
        keys.SetActive(false);
        var hacker = keys.AddComponent<HackerHelper>();
        hacker.logHacks = true;
        hacker.hackKeyMappings = [.. HackKeys.Select(pair => new HackKeyMapping { InputKeyCode = pair.Key, Hack = pair.Hack })];
        var spawnWorker = new ShorcutEvent { keyshorcut = SpawnWorkerKey };
        spawnWorker.desiredEvent.AddListener(DebugPanelOptions.Current.SpawnNewWorker);
        keys.AddComponent<ShortcutsTrigger>().shorcutEvents = [spawnWorker];
        keys.KeepAcrossSceneLoads();
        keys.SetActive(true);
    }

    private static void PlaceTouchVisualizer()
    {
        var canvas = Canvas("Touch Visualizer", Reference, sortOrder: 200);
        canvas.SceneObject.SetActive(false);
        var visualizer = canvas.SceneObject.AddComponent<TouchVisualizer>();
        visualizer.visualizerCanvas = canvas;
        visualizer.handPositionOffset = -FingertipOffset;
        var hand = canvas.SceneObject.AddComponent<KeyPressTrigger>();
        hand.Key = HandKey;
        hand.OnPressed.AddBinding(visualizer, nameof(TouchVisualizer.ToggleHand));
        canvas.SceneObject.KeepAcrossSceneLoads();
        canvas.SceneObject.SetActive(true);
    }
}
