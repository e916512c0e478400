using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Base of components of which only one may live. <see cref="Instance"/> finds it lazily, so it works in any
/// order of creation; a later copy removes its own scene object when it is created.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static T? instance;

    // Each closed type has its own instance; touching the type is what can set it.
    static Singleton() => RuntimeResets.Register(typeof(Singleton<T>), static () => instance = null);

    /// <summary>When true the surviving instance's scene object outlives scene loads.</summary>
    public bool dontDestroyOnLoad = true;

    /// <summary>The live instance, searched for in the loaded scenes whenever the cached one is missing or destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (!Exists(instance))
            {
                instance = SceneObject.FindComponent<T>();
            }
            return instance;
        }
    }

    public static bool InstanceIsValid => Instance != null;

    protected sealed override void OnCreated() => OnSingletonCreated();

    /// <summary>
    /// The creation hook: false when this component is a duplicate and its scene object is on its way out.
    /// Subclasses that must not set themselves up as duplicates call the base first and stop on false.
    /// </summary>
    protected virtual bool OnSingletonCreated()
    {
        var current = Instance;
        if (current != null && !ReferenceEquals(current, this))
        {
            // Deactivated as well, so the rest of the duplicate does not wake for the frame its destruction waits.
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
            return false;
        }
        if (dontDestroyOnLoad)
        {
            SceneObject.KeepAcrossSceneLoads();
        }
        return true;
    }
}
