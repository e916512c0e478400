using Derrick;

namespace Plumo.Utils;

/// <summary>
/// The hidden developer panel: buttons to toggle the FPS panel, restart the game, reload the scene and erase the
/// settings store, and labels with the operating system and the version.
/// </summary>
public class DebugCanvas : Component
{
    public int gameResetSceneID;
    public bool dontDestroyOnLoad;
    public Button? togglePanel;
    public Button? resetGame;
    public Button? resetScene;
    public Button? clearPrefs;
    public SceneObject? fpsPanel;
    public UIText? platform;
    public UIText? versionNumber;

    /// <summary>Binds the four buttons afresh (dropping whatever they did before) and fills the labels.</summary>
    public void Setup()
    {
        Bind(togglePanel, ToggleFpsPanel);
        Bind(resetGame, ResetGame);
        Bind(resetScene, ReloadScene);
        Bind(clearPrefs, SettingsStore.DeleteAll);
        if (platform != null)
        {
            platform.Text = AppInfo.OperatingSystem;
        }
        if (versionNumber != null)
        {
            versionNumber.Text = "v" + AppInfo.Version;
        }
    }

    protected override void OnCreated()
    {
        if (dontDestroyOnLoad)
        {
            SceneObject.KeepAcrossSceneLoads();
        }
    }

    protected override void OnFirstFrame() => SceneObject.SetActive(false);

    private static void Bind(Button? button, Action action)
    {
        if (button != null)
        {
            button.OnClick.Clear();
            button.OnClick.AddListener(action);
        }
    }

    private static void ReloadScene()
    {
        if (Scenes.ActiveScene is { } active)
        {
            Scenes.Load(active.Name);
        }
    }

    private void ToggleFpsPanel()
    {
        if (fpsPanel != null)
        {
            fpsPanel.SetActive(!fpsPanel.ActiveSelf);
        }
    }

    private void ResetGame() => Scenes.Load(gameResetSceneID);
}
