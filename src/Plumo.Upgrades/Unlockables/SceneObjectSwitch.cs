using Derrick;

namespace Plumo.Upgrades;

internal static class SceneObjectSwitch
{
    /// <summary>Switches every object that still exists; a missing or destroyed entry is skipped.</summary>
    public static void SetActive(SceneObject[]? sceneObjects, bool active)
    {
        if (sceneObjects == null)
        {
            return;
        }
        foreach (var sceneObject in sceneObjects)
        {
            if (SceneObject.Exists(sceneObject))
            {
                sceneObject.SetActive(active);
            }
        }
    }
}
