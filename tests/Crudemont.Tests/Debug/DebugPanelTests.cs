/*
 * Plays the field with and without the debug switch and checks that the developer panel works in
 * the first case and is absent in the second. FieldPlayer starts the game on the test's data
 * directory; the tests then click buttons or press keys and run frames. Results are read from the
 * live scene, the static machine settings, the captured log and the files on disk. The helpers at
 * the end find the panel and its buttons by object name and throw when one is missing, so a
 * renamed object fails with a clear message.
 */
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Field;
using Crudemont.Tests.Support;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;
using Plumo.SaveSystem;

namespace Crudemont.Tests.Debug;

/// <summary>The developer tools on the real field: there with --debug, and only then.</summary>
public sealed class DebugPanelTests : DataDirectoryTest
{
    [Fact]
    public void A_debug_run_opens_the_panel_with_a_button_per_operation_and_a_click_runs_it()
    {
        using var game = new FieldPlayer(data.Path, debug: true);
        var panel = Panel();
        Assert.True(panel.ActiveInHierarchy);
        // Only direct children that carry a Button are kept; OfType drops the nulls from children
        // without one. The order of the children is the order the labels are compared in.
        var buttons = panel.Transform.Children.Select(child => child.SceneObject.GetComponent<Button>()).OfType<Button>().ToList();
        Assert.Equal(
            ["Reset", "Spawn New Worker", "Increase Oil Generation Time", "Decrease Oil Generation Time", "Increase Workers Capacity", "Decrease Workers Capacity",
             "Increase Machine Base Value", "Decrease Machine Base Value", "Increase Machine Workers Multiplier", "Decrease Machine Workers Multiplier",
             "Increase Oil Truck Time To Come Back", "Decrease Oil Truck Time To Come Back"],
            buttons.Select(b => b.SceneObject.GetComponentInChildren<UIText>()!.Text));
        Assert.Equal(AppInfo.Version, Find(panel, "Version").GetComponent<UIText>()!.Text);

        // Both starting values are read from the running game, so the checks below are for a
        // change of one and hold whatever the field starts with.
        int capacity = OilMachine.defaultWorkersCapacityStatic;
        int workers = SceneObject.FindComponents<OilWorker>().Length;
        // Buttons are picked by object name, which has no spaces, and not by the label compared
        // above.
        game.Click(buttons.Single(b => b.SceneObject.Name == "DecreaseWorkersCapacity"));
        game.Click(buttons.Single(b => b.SceneObject.Name == "SpawnNewWorker"));

        Assert.Equal(capacity - 1, OilMachine.defaultWorkersCapacityStatic);
        Assert.Contains($"OilMachine.defaultWorkersCapacityStatic: {capacity - 1}", log.Entries.Select(e => e.Message));
        Assert.Equal(workers + 1, SceneObject.FindComponents<OilWorker>().Length);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void The_panel_closes_and_opens_with_its_key_and_follows_a_drag_of_its_title()
    {
        using var game = new FieldPlayer(data.Path, debug: true);
        var panel = Panel();
        Press(game, DebugPanel.PanelKey);
        Assert.False(panel.ActiveInHierarchy);
        Press(game, DebugPanel.PanelKey);
        Assert.True(panel.ActiveInHierarchy);

        var start = panel.Transform.Position;
        // Grabs the handle 200 to the left of its centre. The drag is measured from this point, so
        // the panel must move by the pointer's travel and not jump to centre itself on the
        // pointer.
        var grip = Find(panel, "Drag Handle").GetComponent<RectangleTransform>()!.GetScreenRect().Center - new Vector2(200f, 0f);
        // The pointer rests on the handle for a frame before the button goes down, so that the
        // press lands there.
        InputFeed.SetMousePosition(grip);
        game.Host.RunFrame();
        InputFeed.SetMouseButton(MouseButton.Left, true);
        game.Host.RunFrame();
        InputFeed.SetMousePosition(grip + new Vector2(-150f, 40f));
        game.Host.RunFrame();
        InputFeed.SetMouseButton(MouseButton.Left, false);
        game.Host.RunFrame();
        // Moves on after the release. A drag that had not ended would carry the panel to an offset
        // of (-400, 100) in place of (-150, 40).
        InputFeed.SetMousePosition(grip + new Vector2(-400f, 100f));
        game.Host.RunFrames(2);

        Assert.Equal(start + new Vector3(-150f, 40f, 0f), panel.Transform.Position);
    }

    [Fact]
    public void A_normal_run_has_no_debug_panel_cheats_shortcuts_or_hand_and_its_keys_do_nothing()
    {
        using var game = new FieldPlayer(data.Path);
        int capacity = OilMachine.defaultWorkersCapacityStatic;
        int workers = SceneObject.FindComponents<OilWorker>().Length;

        // The same keys as in a debug run. The worker count and capacity were read beforehand, so
        // any effect of the presses would show.
        Press(game, DebugPanel.PanelKey);
        Press(game, DebugPanel.SpawnWorkerKey);

        Assert.Null(SceneObject.FindByName("Options Panel"));
        Assert.Null(SceneObject.FindComponent<HackerHelper>());
        Assert.Null(SceneObject.FindComponent<ShortcutsTrigger>());
        Assert.Null(SceneObject.FindComponent<TouchVisualizer>());
        Assert.Equal(workers, SceneObject.FindComponents<OilWorker>().Length);
        Assert.Equal(capacity, OilMachine.defaultWorkersCapacityStatic);
    }

    /// <summary>
    /// Separates the two stores: Reset must empty the settings but leave the save file byte for
    /// byte as it was. The game then has to start again as for a new player, although that save
    /// file still exists.
    /// </summary>
    [Fact]
    public void Reset_goes_back_to_the_first_scene_with_an_empty_settings_store_and_leaves_the_save_file()
    {
        using var game = new FieldPlayer(data.Path, debug: true);
        game.Click(Operation("SpawnNewWorker"));
        // Read after the spawn, so it includes the extra worker; the field after the reset must
        // have one fewer.
        int following = game.Player.qtdWorkersFollowing;
        // Long enough for the save store to have written its file.
        game.Host.RunSeconds(31f);
        // The write may still be under way when the frames are done. Without the wait, the bytes
        // read next could be missing or incomplete, and the later comparison would mean nothing.
        Assert.IsType<JsonBinarySaveSystem>(Save.Instance).WaitForWrites();
        string saveFile = data.File("SaveGame.json");
        byte[] saved = File.ReadAllBytes(saveFile);

        game.Click(Operation("Reset"));
        game.Host.RunFrames(2);

        Assert.Equal(App.BuildList[0].Name, Scenes.ActiveScene?.Name);
        SettingsStore.WaitForWrites();
        // With no "key" property anywhere in the text, the file holds no entries. The wait above
        // makes sure the emptied store is what is being read.
        Assert.DoesNotContain("\"key\"", File.ReadAllText(SettingsStore.FilePath!));
        Assert.Equal(saved, File.ReadAllBytes(saveFile));

        // The splash goes on to a field as a new player finds it, without the worker spawned before.
        Assert.True(game.Host.RunUntil(() => Scenes.ActiveScene?.Name == FieldScene.Name && ThePlayer.Instance != null, 60 * 30));
        game.Host.RunFrames(2);
        Assert.Equal(following - 1, game.Player.qtdWorkersFollowing);
        Assert.Equal(FieldScene.WaitingWorkerPlaces.Length, SceneObject.FindComponents<OilWorker>().Length);
    }

    /// <summary>
    /// Looks the panel up anew on each call, so no reference is kept across a scene change. Single
    /// throws if no child has the name or two share it.
    /// </summary>
    private static Button Operation(string name) =>
        Panel().Transform.Children.Select(child => child.SceneObject).Single(o => o.Name == name).GetComponent<Button>()!;

    private static SceneObject Panel() => SceneObject.FindByName("Options Panel") ?? throw new Xunit.Sdk.XunitException("no debug panel");

    private static SceneObject Find(SceneObject root, string name) =>
        FindBelow(root.Transform, name)?.SceneObject ?? throw new Xunit.Sdk.XunitException($"no '{name}' under '{root.Name}'");

    /// <summary>
    /// Depth first: a child is tested before its own descendants, and a whole branch before the
    /// next sibling. The root itself is not tested, and null means the name is nowhere below it.
    /// </summary>
    private static Transform? FindBelow(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if ((child.SceneObject.Name == name ? child : FindBelow(child, name)) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Gives the key one frame down and one frame up. Ending on the released frame lets the same
    /// key be pressed again at once, as the test that closes and reopens the panel does.
    /// </summary>
    private static void Press(FieldPlayer game, Key key)
    {
        InputFeed.SetKey(key, true);
        game.Host.RunFrame();
        InputFeed.SetKey(key, false);
        game.Host.RunFrame();
    }
}
