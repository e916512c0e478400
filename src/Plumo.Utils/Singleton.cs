using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Base of components of which only one may live. <see cref="Instance"/> finds it lazily, so it works in any
/// order of creation; a later copy removes its own scene object when it is created.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    /// <summary>When true the surviving instance's scene object outlives scene loads.</summary>
    public bool dontDestroyOnLoad = true;

    /// <summary>The live instance, searched for in the loaded scenes whenever the cached one is missing or destroyed.</summary>
    public static T? Instance
    {
        get
        {
            // Each closed type has its own per-runtime state.
            var s = S;
            if (!Exists(s.instance))
            {
                s.instance = SceneObject.FindComponent<T>();
            }
            return s.instance;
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

    private sealed class PerRuntime
    {
        public T? instance;
    }
}
