using Derrick;

namespace Plumo.Tutorials;

internal static class ChildObjects
{
    /// <summary>Activates or deactivates every direct child of <paramref name="parent"/>.</summary>
    public static void SetActive(Transform parent, bool active)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetActive(active);
        }
    }
}
