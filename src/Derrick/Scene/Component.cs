using System.Collections;

namespace Derrick;

/// <summary>
/// Behaviour or data attached to a scene object. The runtime calls the lifecycle hooks at their moments:
/// created, enabled, disabled, first frame, each frame, after each frame's updates, each physics step,
/// trigger entered / staying / exited, destroyed and application paused.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    // Lifecycle bookkeeping, owned by the runtime.
    internal bool created;
    internal bool live;
    internal bool started;
    internal bool destroyed;
    internal bool destroyPending;
    internal int frameSlot = -1;
    internal int afterFrameSlot = -1;
    internal int physicsSlot = -1;
    internal int firstFrameSlot = -1;
    internal List<Routine>? routines;
    private SceneObject? owner;

    protected Component()
    {
        InstanceId = InstanceIds.NextRuntimeId();
        Hooks = ComponentHookTable.For(GetType());
    }

    internal ComponentHooks Hooks { get; }

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public int InstanceId { get; internal set; }

    /// <summary>Turning a component off stops its per-frame hooks and its routines; its object stays.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (owner != null)
            {
                Lifecycle.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, on an object active in its hierarchy, and past its enabled call.</summary>
    public bool IsActiveAndEnabled => live;

    public bool IsDestroyed => destroyed;

    /// <summary>False for null and for components whose destruction has completed.</summary>
    public static bool Exists(Component? component) => component != null && !component.destroyed;

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine on this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => RoutineScheduler.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    /// <summary>Destroys the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component != null)
        {
            Lifecycle.DestroyComponent(component);
        }
    }

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnTriggerEntered(Collider other)
    {
    }

    protected internal virtual void OnTriggerStaying(Collider other)
    {
    }

    protected internal virtual void OnTriggerExited(Collider other)
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    protected internal virtual void OnApplicationPaused(bool paused)
    {
    }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
