using Derrick;

namespace Plumo.Levels.Utils;

public static class SceneManagerUtils
{
    /// <summary>Loads the active scene again by its name, replacing every loaded scene.</summary>
    public static void Reload()
    {
        var active = Scenes.ActiveScene;
        if (active == null)
        {
            Log.Error("There is no active scene to reload.");
            return;
        }
        Scenes.Load(active.Name, SceneLoadMode.Replace);
    }
}
