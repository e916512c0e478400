namespace Derrick;

/// <summary>A scene load or unload running in the background; <see cref="Completed"/> fires once it is done.</summary>
public sealed class SceneOperation
{
    private Action<SceneOperation>? completed;

    internal SceneOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The loaded scene, once a load is done.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Subscribing after completion calls the handler at once, so no caller misses it.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }
        remove => completed -= value;
    }

    internal void Complete(Scene? scene)
    {
        Scene = scene;
        IsDone = true;
        var handlers = completed;
        completed = null;
        if (handlers == null)
        {
            return;
        }
        foreach (Action<SceneOperation> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(this);
            }
            catch (Exception exception)
            {
                Log.Error($"Scene operation callback for '{SceneName}' failed: {exception}");
            }
        }
    }
}
