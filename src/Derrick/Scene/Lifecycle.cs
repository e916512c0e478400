/*
 * Turns changes of activity, enabling and destruction into hook calls, and keeps the lists that
 * the per-frame passes run through. Refresh, OnComponentAdded and the Enabled setter end in Apply,
 * which compares the state a component should have with the one it has and calls Enable or
 * Disable. A newly enabled component waits in FirstFrame until RunFirstFrames moves it to the
 * lists its hooks need. Destruction is queued while DeferDestruction is set, until FlushDestroyed
 * runs, and otherwise happens at once. Lists and queues belong to the current runtime.
 */
namespace Derrick;

/// <summary>
/// Drives the lifecycle calls of components: created and enabled when their object becomes active in a
/// running scene, first frame before their first frame hook, disabled and destroyed on the way out.
/// Hook failures are logged and never stop the frame.
/// </summary>
internal static class Lifecycle
{
    private static State S => RuntimeState<State>.Current;

    internal static HookList FirstFrame => S.FirstFrame;
    internal static HookList Frame => S.Frame;
    internal static HookList AfterFrame => S.AfterFrame;
    internal static HookList PhysicsStep => S.PhysicsStep;

    /// <summary>
    /// While false, as it is at first, DestroyObject and DestroyComponent act immediately; while
    /// true they only queue, so objects stay whole until FlushDestroyed.
    /// </summary>
    internal static bool DeferDestruction
    {
        get => S.DeferDestruction;
        set => S.DeferDestruction = value;
    }

    /// <summary>
    /// Recomputes activity from the top down. A parent's activeInHierarchy must already be right,
    /// because each object reads its parent's stored flag instead of walking up the tree.
    /// </summary>
    public static void Refresh(SceneObject sceneObject)
    {
        var parent = sceneObject.Transform.Parent?.SceneObject;
        sceneObject.activeInHierarchy = sceneObject.ActiveSelf && !sceneObject.destroyed && (parent == null || parent.activeInHierarchy);
        if (IsRunning(sceneObject))
        {
            var components = sceneObject.Components;
            // Indexed, with Count read again each turn, because the hooks Apply calls may add
            // components, which would break an enumerator.
            for (int i = 0; i < components.Count; i++)
            {
                Apply(components[i]);
            }
        }
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Refresh(children[i].SceneObject);
        }
    }

    public static void OnComponentAdded(Component component)
    {
        if (IsRunning(component.SceneObject))
        {
            Apply(component);
        }
    }

    /// <summary>
    /// Apply works in both directions from the component's present state, so turning on and turning
    /// off need no separate paths.
    /// </summary>
    public static void OnComponentEnabledChanged(Component component) => OnComponentAdded(component);

    /// <summary>
    /// IsLoaded must already be true, or Refresh sets the activity flags without calling a hook.
    /// </summary>
    public static void ActivateScene(Scene scene)
    {
        // Hooks can create, destroy or move roots, so the loop runs over a copy and skips roots
        // that have since been destroyed or left the scene.
        var roots = scene.RootObjects.ToArray();
        foreach (var root in roots)
        {
            if (!root.destroyed && root.scene == scene)
            {
                Refresh(root);
            }
        }
    }

    public static void RunFirstFrames()
    {
        var s = S;
        for (int i = 0; i < s.FirstFrame.Count; i++)
        {
            var component = s.FirstFrame[i];
            if (component == null)
            {
                continue;
            }
            // Leaving the queue, setting started and registering come before the hook. If
            // OnFirstFrame disables its component, Disable then finds the slots and clears them,
            // and a later enable goes straight to the frame lists. A hook that throws still leaves
            // its component registered.
            s.FirstFrame.Remove(ref component.firstFrameSlot);
            component.started = true;
            Register(component);
            try
            {
                component.InvokeFirstFrame();
            }
            catch (Exception exception)
            {
                Report(component, "OnFirstFrame", exception);
            }
        }
    }

    public static void RunFrame() => Run(S.Frame, FrameHook.Frame);

    public static void RunAfterFrame() => Run(S.AfterFrame, FrameHook.AfterFrame);

    public static void RunPhysicsStep() => Run(S.PhysicsStep, FrameHook.PhysicsStep);

    /// <summary>Tells the live components of <paramref name="sceneObject"/> about a trigger contact with <paramref name="other"/>.</summary>
    public static void SendTrigger(SceneObject sceneObject, Collider other, TriggerPhase phase)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Tested for each component in turn, since an earlier component's hook may have
            // disabled this one.
            if (!component.live || (component.Hooks & ComponentHooks.Triggers) == 0)
            {
                continue;
            }
            try
            {
                component.InvokeTrigger(phase, other);
            }
            catch (Exception exception)
            {
                Report(component, "OnTrigger" + phase, exception);
            }
        }
    }

    public static void SendApplicationPaused(bool paused)
    {
        foreach (var root in Scenes.EnumerateRoots())
        {
            SendPaused(root, paused);
        }
    }

    /// <summary>Closes the holes left in the hook lists by components that went away this frame.</summary>
    public static void CompactHookLists()
    {
        var s = S;
        // Each list gets the accessor for its own slot field; a mismatched pair would leave
        // components with indexes into the wrong list.
        s.Frame.Compact(FrameSlot);
        s.AfterFrame.Compact(AfterFrameSlot);
        s.PhysicsStep.Compact(PhysicsSlot);
        s.FirstFrame.Compact(FirstFrameSlot);
    }

    public static void DestroyObject(SceneObject sceneObject)
    {
        var s = S;
        if (sceneObject.destroyed || sceneObject.destroyPending)
        {
            return;
        }
        // Templates never run, so they do not wait for the end of the frame.
        if (sceneObject.IsTemplate || !s.DeferDestruction)
        {
            DestroyNow(sceneObject);
            return;
        }
        // The flag keeps a second request from queuing the object twice. Until the flush the
        // object is not destroyed and its components stay live, so their hooks still run.
        sceneObject.destroyPending = true;
        s.ObjectsToDestroy.Add(sceneObject);
    }

    public static void DestroyComponent(Component component)
    {
        var s = S;
        if (component.destroyed || component.destroyPending)
        {
            return;
        }
        if (component.SceneObject.IsTemplate || !s.DeferDestruction)
        {
            DestroyComponentNow(component);
            return;
        }
        component.destroyPending = true;
        s.ComponentsToDestroy.Add(component);
    }

    /// <summary>Carries out the destructions asked for during the frame, including ones asked for while destroying.</summary>
    public static void FlushDestroyed()
    {
        var s = S;
        // Components go before objects. Count is read again each turn, so a component queued by an
        // OnDestroyed hook during this loop is handled in the same loop.
        for (int i = 0; i < s.ComponentsToDestroy.Count; i++)
        {
            DestroyComponentNow(s.ComponentsToDestroy[i]);
        }
        s.ComponentsToDestroy.Clear();
        for (int i = 0; i < s.ObjectsToDestroy.Count; i++)
        {
            // An object that already went with its parent's subtree returns early in DestroyNow.
            DestroyNow(s.ObjectsToDestroy[i]);
        }
        s.ObjectsToDestroy.Clear();
    }

    public static void DestroyNow(SceneObject sceneObject)
    {
        if (sceneObject.destroyed)
        {
            return;
        }
        var subtree = new List<SceneObject>();
        Collect(sceneObject, subtree);

        // Two passes: live components across the subtree are disabled before one is marked
        // destroyed. For a parent P with child C the order is P disabled, C disabled, P destroyed,
        // C destroyed, so an OnDisabled hook can still use its relatives.
        foreach (var member in subtree)
        {
            // Cleared before the hooks run, so that a hook toggling Enabled cannot bring a
            // component of this object back to life through Apply.
            member.activeInHierarchy = false;
            foreach (var component in member.Components.ToArray())
            {
                if (component.live)
                {
                    Disable(component);
                }
            }
        }
        foreach (var member in subtree)
        {
            foreach (var component in member.Components.ToArray())
            {
                if (!component.destroyed)
                {
                    MarkDestroyed(component);
                }
            }
            member.destroyed = true;
            InstanceIds.Release(member.InstanceId);
        }

        // Only the top of the subtree is unhooked from its surviving parent; links inside the
        // subtree are left as they are.
        var parent = sceneObject.Transform.Parent;
        if (parent != null)
        {
            parent.DetachChildForDestroy(sceneObject.Transform);
            sceneObject.Transform.ClearParentForDestroy();
        }
        // For an object that was a child this removes nothing, as it is not among the roots.
        sceneObject.scene?.RemoveRoot(sceneObject);
        sceneObject.scene = null;
    }

    private static void DestroyComponentNow(Component component)
    {
        if (component.destroyed)
        {
            return;
        }
        if (component.live)
        {
            Disable(component);
        }
        MarkDestroyed(component);
        // Comes last, so the component is still in its owner's list while OnDisabled and
        // OnDestroyed run.
        component.SceneObject.RemoveComponentForDestroy(component);
    }

    private static void MarkDestroyed(Component component)
    {
        // Set before the hook, so a Destroy call made inside OnDestroyed returns at once and the
        // hook cannot run twice.
        component.destroyed = true;
        RoutineScheduler.StopAll(component);
        // A component whose object never became active had no OnCreated, so it gets no OnDestroyed
        // either.
        if (component.created)
        {
            try
            {
                component.InvokeDestroyed();
            }
            catch (Exception exception)
            {
                Report(component, "OnDestroyed", exception);
            }
        }
    }

    private static void Run(HookList list, FrameHook hook)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            // A component removed during the pass leaves a null entry, so the others keep their
            // indexes until CompactHookLists.
            if (component == null)
            {
                continue;
            }
            // The try sits inside the loop so that one failing component does not cost the rest
            // their turn.
            try
            {
                switch (hook)
                {
                    case FrameHook.Frame:
                        component.InvokeFrame();
                        break;
                    case FrameHook.AfterFrame:
                        component.InvokeAfterFrame();
                        break;
                    default:
                        component.InvokePhysicsStep();
                        break;
                }
            }
            catch (Exception exception)
            {
                Report(component, "On" + hook, exception);
            }
        }
    }

    /// <summary>
    /// Objects of a scene still being built fail this test, so their hooks wait for ActivateScene.
    /// </summary>
    private static bool IsRunning(SceneObject sceneObject) =>
        !sceneObject.IsTemplate && !sceneObject.destroyed && sceneObject.Scene is { IsLoaded: true };

    private static void Apply(Component component)
    {
        if (component.destroyed)
        {
            return;
        }
        var owner = component.SceneObject;
        // Enabled is not looked at here: a component that is switched off on an active object
        // still gets OnCreated, but no OnEnabled. The flag is set before the call so that a change
        // made inside the hook cannot trigger it again.
        if (owner.activeInHierarchy && !component.created)
        {
            component.created = true;
            try
            {
                component.InvokeCreated();
            }
            catch (Exception exception)
            {
                Report(component, "OnCreated", exception);
            }
        }
        // Worked out after OnCreated, because that hook may have disabled or destroyed the
        // component or deactivated its object.
        bool shouldBeLive = owner.activeInHierarchy && component.Enabled && !component.destroyed && IsRunning(owner);
        if (shouldBeLive && !component.live)
        {
            Enable(component);
        }
        else if (!shouldBeLive && component.live)
        {
            Disable(component);
        }
    }

    private static void Enable(Component component)
    {
        // The live flag and the list entry are in place before OnEnabled, so a hook that switches
        // its own component off gets a complete Disable.
        component.live = true;
        if (component.started)
        {
            Register(component);
        }
        else
        {
            S.FirstFrame.Add(component, ref component.firstFrameSlot);
        }
        try
        {
            component.InvokeEnabled();
        }
        catch (Exception exception)
        {
            Report(component, "OnEnabled", exception);
        }
    }

    private static void Disable(Component component)
    {
        var s = S;
        // Cleared first, so a nested Apply during the hook does not disable the component a second
        // time.
        component.live = false;
        // A component usually holds only some of these slots; Remove is also called for the ones
        // at -1.
        s.FirstFrame.Remove(ref component.firstFrameSlot);
        s.Frame.Remove(ref component.frameSlot);
        s.AfterFrame.Remove(ref component.afterFrameSlot);
        s.PhysicsStep.Remove(ref component.physicsSlot);
        RoutineScheduler.StopAll(component);
        try
        {
            component.InvokeDisabled();
        }
        catch (Exception exception)
        {
            Report(component, "OnDisabled", exception);
        }
    }

    private static void Register(Component component)
    {
        var s = S;
        // Disable is what gives slots back, so a component that is not live must not take any.
        if (!component.live)
        {
            return;
        }
        var hooks = component.Hooks;
        if ((hooks & ComponentHooks.Frame) != 0) s.Frame.Add(component, ref component.frameSlot);
        if ((hooks & ComponentHooks.AfterFrame) != 0) s.AfterFrame.Add(component, ref component.afterFrameSlot);
        if ((hooks & ComponentHooks.PhysicsStep) != 0) s.PhysicsStep.Add(component, ref component.physicsSlot);
    }

    private static void SendPaused(SceneObject sceneObject, bool paused)
    {
        foreach (var component in sceneObject.Components)
        {
            if (!component.live || (component.Hooks & ComponentHooks.ApplicationPaused) == 0)
            {
                continue;
            }
            try
            {
                component.InvokeApplicationPaused(paused);
            }
            catch (Exception exception)
            {
                Report(component, "OnApplicationPaused", exception);
            }
        }
        // Parents hear of the pause before their children. Inactive objects are walked too, but
        // their components are not live and are skipped.
        foreach (var child in sceneObject.Transform.Children)
        {
            SendPaused(child.SceneObject, paused);
        }
    }

    /// <summary>
    /// Lists each parent before its children, inactive ones included, which sets the order of the
    /// hooks in DestroyNow.
    /// </summary>
    private static void Collect(SceneObject sceneObject, List<SceneObject> into)
    {
        into.Add(sceneObject);
        foreach (var child in sceneObject.Transform.Children)
        {
            Collect(child.SceneObject, into);
        }
    }

    /// <summary>
    /// The component's text gives object and type, so a log line starts like
    /// "NullReferenceException in Door (Hinge).OnFrame".
    /// </summary>
    private static void Report(Component component, string hook, Exception exception) =>
        Log.Error($"{exception.GetType().Name} in {component}.{hook}: {exception.Message}\n{exception.StackTrace}");

    /// <summary>
    /// Run builds the logged hook name as "On" plus the member's name, so renaming a member changes
    /// the log.
    /// </summary>
    private enum FrameHook
    {
        Frame,
        AfterFrame,
        PhysicsStep,
    }

    /// <summary>
    /// These return references, not values, so that Compact can write a moved entry's new index
    /// into the component itself.
    /// </summary>
    private static ref int FirstFrameSlot(Component component) => ref component.firstFrameSlot;

    private static ref int FrameSlot(Component component) => ref component.frameSlot;

    private static ref int AfterFrameSlot(Component component) => ref component.afterFrameSlot;

    private static ref int PhysicsSlot(Component component) => ref component.physicsSlot;

    private sealed class State
    {
        public readonly HookList FirstFrame = new();
        public readonly HookList Frame = new();
        public readonly HookList AfterFrame = new();
        public readonly HookList PhysicsStep = new();
        public readonly List<SceneObject> ObjectsToDestroy = new();
        public readonly List<Component> ComponentsToDestroy = new();
        public bool DeferDestruction;
    }
}
