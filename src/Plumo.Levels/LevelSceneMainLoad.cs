using Derrick;
using Plumo.Levels.Multi;

namespace Plumo.Levels;

/// <summary>Loads the current level's scene as soon as the scene holding this component starts.</summary>
public sealed class LevelSceneMainLoad : Component
{
    public LevelSceneChanger? levelSceneChanger;

    protected override void OnFirstFrame()
    {
        if (levelSceneChanger == null)
        {
            Log.Error($"'{SceneObject.Name}' names no level scene changer, so no level scene is loaded.");
            return;
        }
        levelSceneChanger.LoadLevel();
    }
}
