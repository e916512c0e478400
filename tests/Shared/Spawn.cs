using Derrick;

namespace Derrick.Testing;

/// <summary>Places components whose authored fields must be set before they are created, as content would.</summary>
internal static class Spawn
{
    public static T Component<T>(string name, Action<T>? setUp = null, Transform? parent = null) where T : Component, new()
    {
        var sceneObject = new SceneObject(name, parent);
        sceneObject.SetActive(false);
        var component = sceneObject.AddComponent<T>();
        setUp?.Invoke(component);
        sceneObject.SetActive(true);
        return component;
    }
}
