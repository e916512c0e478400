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

    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnFirstFrame()
    {
    }

    protected virtual void OnFrame()
    {
    }

    protected virtual void OnAfterFrame()
    {
    }

    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void OnTriggerEntered(Collider other)
    {
    }

    protected virtual void OnTriggerStaying(Collider other)
    {
    }

    protected virtual void OnTriggerExited(Collider other)
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    protected virtual void OnApplicationPaused(bool paused)
    {
    }

    // The runtime's way in: hooks stay protected so only subclasses override them.
    internal void InvokeCreated() => OnCreated();

    internal void InvokeEnabled() => OnEnabled();

    internal void InvokeDisabled() => OnDisabled();

    internal void InvokeFirstFrame() => OnFirstFrame();

    internal void InvokeFrame() => OnFrame();

    internal void InvokeAfterFrame() => OnAfterFrame();

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokeDestroyed() => OnDestroyed();

    internal void InvokeTrigger(TriggerPhase phase, Collider other)
    {
        switch (phase)
        {
            case TriggerPhase.Entered:
                OnTriggerEntered(other);
                break;
            case TriggerPhase.Staying:
                OnTriggerStaying(other);
                break;
            default:
                OnTriggerExited(other);
                break;
        }
    }

    internal void InvokeApplicationPaused(bool paused) => OnApplicationPaused(paused);

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
