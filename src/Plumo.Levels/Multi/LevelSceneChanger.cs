using Derrick;
using Plumo.Upgrades;

namespace Plumo.Levels.Multi;

/// <summary>
/// Loads the scene of the current level, named by a per-level string attribute: at once, or in the background
/// through a loading scene, optionally adding it to the static scenes already loaded.
/// </summary>
public sealed class LevelSceneChanger : DataAsset, ILoadLevel
{
    public StringAttribute? levelScenesStringAttribute;

    public bool isAsyncLoad;

    [Scene]
    public string loadingScene = "";

    public bool useStaticScenes;

    [Scene]
    public string[] staticScenes = [];

    // The level scene waiting for the loading scene to finish; a later request overwrites it.
    private string toNextScene = "";

    public StringAttribute? LevelSceneStringAttribute => levelScenesStringAttribute;

    public string? ActualScene => levelScenesStringAttribute?.Value;

    public bool IsAsyncLoad => isAsyncLoad;

    public string LoadingScene => loadingScene;

    public bool HasMainScene => useStaticScenes;

    public string[] MainScene => staticScenes;

    public void SetStringLevelAttribute(StringAttribute attribute) => levelScenesStringAttribute = attribute;

    public void LoadLevel(int oldValue, int newValue) => LoadLevel();

    public void LoadLevel()
    {
        string? scene = ActualScene;
        if (string.IsNullOrEmpty(scene))
        {
            Log.Error($"Level scene changer '{Name}' has no scene name for the current level; nothing is loaded.");
            return;
        }
        LoadLevel(scene);
    }

    public void LoadLevel(string sceneName)
    {
        if (!isAsyncLoad)
        {
            Scenes.Load(sceneName, SceneLoadMode.Replace);
            return;
        }
        toNextScene = sceneName;
        // A name missing from the build list is reported by the engine, which then hands back no operation.
        var loading = Scenes.LoadInBackground(loadingScene, useStaticScenes ? SceneLoadMode.Additive : SceneLoadMode.Replace);
        if (loading != null)
        {
            loading.Completed += OnLoadingSceneLoaded;
        }
    }

    private void OnLoadingSceneLoaded(SceneOperation _)
    {
        if (!useStaticScenes)
        {
            Scenes.LoadInBackground(toNextScene, SceneLoadMode.Replace);
            return;
        }
        var level = Scenes.LoadInBackground(toNextScene, SceneLoadMode.Additive);
        if (level != null)
        {
            level.Completed += OnLevelSceneAdded;
        }
    }

    private void OnLevelSceneAdded(SceneOperation _) => Scenes.UnloadInBackground(loadingScene);

    protected override void OnLoaded()
    {
        staticScenes ??= [];
        if (isAsyncLoad && string.IsNullOrEmpty(loadingScene))
        {
            throw new ArgumentException($"Level scene changer '{Name}' loads in the background but names no loading scene.", nameof(loadingScene));
        }
    }
}
