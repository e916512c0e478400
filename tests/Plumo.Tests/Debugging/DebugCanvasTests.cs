/*
 * Checks that DebugCanvas hides itself at the start and that Setup fills in its labels and binds
 * its buttons. The test clicks by invoking OnClick directly and looks at the result in the fps
 * panel, SettingsStore and the active scene.
 */
using Derrick;
using Plumo.Tests.Utils;
using Plumo.Utils;

namespace Plumo.Tests.Debugging;

public sealed class DebugCanvasTests : IDisposable
{
    /// <summary>
    /// Order matters: gameResetSceneID 0 refers to the first entry, Start, so the test begins in
    /// Play to make the reset visible.
    /// </summary>
    private readonly HeadlessHost host = new([new SceneDefinition("Start", _ => { }), new SceneDefinition("Play", _ => new SceneObject("marker"))]);

    public void Dispose() => host.Dispose();

    private static Button NewButton(string name) => new SceneObject(name).AddComponent<Button>();

    [Fact]
    public void The_panel_starts_hidden_and_its_buttons_do_only_what_setup_binds()
    {
        host.LoadSceneNow("Play");
        AppInfo.Version = "2.0.1";
        var fps = new SceneObject("fps panel");
        int strayClicks = 0;
        var canvas = Spawn.Component<DebugCanvas>("debug", c =>
        {
            c.gameResetSceneID = 0;
            c.togglePanel = NewButton("toggle");
            c.resetGame = NewButton("reset game");
            c.resetScene = NewButton("reset scene");
            c.clearPrefs = NewButton("clear");
            c.fpsPanel = fps;
            c.platform = new SceneObject("platform").AddComponent<UIText>();
            c.versionNumber = new SceneObject("version").AddComponent<UIText>();
        });
        // Added before Setup, which must drop earlier listeners; the count has to stay 0 after a
        // click.
        canvas.togglePanel!.OnClick.AddListener(() => strayClicks++);
        host.RunFrame();
        Assert.False(canvas.SceneObject.ActiveSelf);

        canvas.Setup();
        Assert.Equal((AppInfo.OperatingSystem, "v2.0.1"), (canvas.platform!.Text, canvas.versionNumber!.Text));
        // The panel starts out shown, so the first click hides it and the second brings it back.
        canvas.togglePanel.OnClick.Invoke();
        Assert.Equal((false, 0), (fps.ActiveSelf, strayClicks));
        canvas.togglePanel.OnClick.Invoke();
        Assert.True(fps.ActiveSelf);

        SettingsStore.SetInt("volume", 3);
        canvas.clearPrefs!.OnClick.Invoke();
        Assert.False(SettingsStore.HasKey("volume"));

        canvas.resetGame!.OnClick.Invoke();
        // The requested scene becomes active in the course of a frame.
        host.RunFrame();
        Assert.Equal("Start", Scenes.ActiveScene!.Name);
    }
}
