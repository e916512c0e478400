/*
 * Turns an animation clip's curve paths and event names into direct references for one scene
 * object, then applies poses and fires events through them. Construction resolves nothing: Refresh
 * must run first, and until then Sample has no targets and CallCount is zero. Refresh copies the
 * clip's length, groups curves into one Target per path through BindCurves, and builds a
 * time-sorted array of calls through BindEvents. Sample then writes transforms for a given clip
 * time, while CallCount, CallTime and Invoke let a caller walk the events by index. Those indexes
 * hold only until the next Refresh that rebuilds the array.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Derrick;

/// <summary>
/// A clip tied to one animated object: its curves resolved to transforms and its events to delegates, once,
/// so sampling and firing neither search nor reflect nor allocate. Checked at each start of playback and
/// rebuilt if the clip or the object's components changed since.
/// </summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Shared by all bindings, so each pair of component type and operation name is normally
    /// searched by reflection once. A null result is stored too, which keeps repeated misses cheap.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Operations = new();

    private readonly SceneObject owner;
    private Target[] targets = [];
    private EventCall[] calls = [];
    /// <summary>
    /// What the last Refresh saw. A component count can't be -1, so the first Refresh never takes
    /// the early return.
    /// </summary>
    private int clipVersion = -1;
    private int componentCount = -1;

    public ClipBinding(AnimationClip clip, SceneObject owner)
    {
        Clip = clip;
        this.owner = owner;
    }

    public AnimationClip Clip { get; }

    /// <summary>
    /// Copied from the clip by Refresh, so it stays in step with the clamped call times even if the
    /// clip is edited in between.
    /// </summary>
    public float Length { get; private set; }

    /// <summary>
    /// Can differ from the clip's number of events: one event matched by two components gives two
    /// calls, and one matched by none gives no call.
    /// </summary>
    public int CallCount => calls.Length;

    /// <summary>Clip time of a call, within [0, <see cref="Length"/>]; calls are in time order.</summary>
    public float CallTime(int index) => calls[index].Time;

    /// <summary>Rebuilds what is stale; cheap when nothing changed.</summary>
    public void Refresh()
    {
        if (clipVersion == Clip.Version && componentCount == owner.Components.Count)
        {
            return;
        }
        // Must be worked out before clipVersion is overwritten on the next line, or the curves
        // would never be bound.
        bool clipChanged = clipVersion != Clip.Version;
        clipVersion = Clip.Version;
        componentCount = owner.Components.Count;
        // Has to be set before BindEvents, which clamps event times to it.
        Length = Clip.Length;
        if (clipChanged)
        {
            BindCurves();
        }
        // Events are bound again on either kind of change, since their delegates hold particular
        // components. Warnings are limited to clip changes, so adding a component doesn't log the
        // same misses again.
        BindEvents(warn: clipChanged);
    }

    public void Sample(float time)
    {
        foreach (var target in targets)
        {
            var transform = target.Transform;
            // An animated child can be destroyed while this binding still holds its transform; the
            // other targets are still sampled.
            if (transform.SceneObject.IsDestroyed)
            {
                continue;
            }
            var curves = target.Curves;
            if (target.Position)
            {
                // Reads the whole vector, replaces only the axes that have a curve and writes it
                // back, so an axis without a curve keeps its current value.
                var p = transform.LocalPosition;
                if (curves[0] != null) p.X = curves[0]!.Evaluate(time);
                if (curves[1] != null) p.Y = curves[1]!.Evaluate(time);
                if (curves[2] != null) p.Z = curves[2]!.Evaluate(time);
                transform.LocalPosition = p;
            }
            if (target.Euler)
            {
                // Unanimated axes keep the pose's own angles; reading them back is skipped when all three are driven.
                var e = target.AllEuler ? default : transform.LocalEulerAngles;
                if (curves[3] != null) e.X = curves[3]!.Evaluate(time);
                if (curves[4] != null) e.Y = curves[4]!.Evaluate(time);
                if (curves[5] != null) e.Z = curves[5]!.Evaluate(time);
                transform.LocalEulerAngles = e;
            }
            if (target.Scale)
            {
                var s = transform.LocalScale;
                if (curves[6] != null) s.X = curves[6]!.Evaluate(time);
                if (curves[7] != null) s.Y = curves[7]!.Evaluate(time);
                if (curves[8] != null) s.Z = curves[8]!.Evaluate(time);
                transform.LocalScale = s;
            }
        }
    }

    public void Invoke(int index)
    {
        // The reference stays on the array element it was taken from, so the log below still
        // describes the right event if the called operation causes calls to be replaced.
        ref readonly var call = ref calls[index];
        if (!Component.Exists(call.Target))
        {
            return;
        }
        // An exception from an operation is logged and stops here, so it doesn't break the
        // caller's playback.
        try
        {
            // MakeCall fills exactly one of the four delegates, so the order of these tests
            // doesn't affect the result.
            if (call.Plain != null) call.Plain();
            else if (call.WithString != null) call.WithString(call.Event.StringArgument);
            else if (call.WithInt != null) call.WithInt(call.Event.IntArgument);
            else call.WithFloat?.Invoke(call.Event.FloatArgument);
        }
        catch (Exception exception)
        {
            Log.Error($"{exception.GetType().Name} in clip '{Clip}' event {call.Event.Operation} at {call.Time}s on {call.Target}: {exception.Message}\n{exception.StackTrace}");
        }
    }

    private void BindCurves()
    {
        var byPath = new List<Target>();
        foreach (var clipCurve in Clip.Curves)
        {
            if (clipCurve?.Curve == null)
            {
                continue;
            }
            // Curves are grouped by exact path text, so position and scale curves for one path
            // share a Target and its transform is resolved once.
            var target = byPath.Find(t => t.Path == clipCurve.Path);
            if (target == null)
            {
                var transform = Resolve(clipCurve.Path);
                if (transform == null)
                {
                    Log.Warning($"Clip '{Clip}' animates '{clipCurve.Path}', which '{owner.Name}' does not have below it; that curve is skipped.");
                    continue;
                }
                target = new Target(clipCurve.Path, transform);
                byPath.Add(target);
            }
            target.Add(clipCurve.Property, clipCurve.Curve);
        }
        targets = byPath.ToArray();
    }

    /// <summary>
    /// Walks down from the owner one path segment at a time, giving null as soon as a segment isn't
    /// found. An empty path means the owner itself, and empty segments are dropped, so "Arm//Hand"
    /// resolves like "Arm/Hand".
    /// </summary>
    private Transform? Resolve(string path)
    {
        var current = owner.Transform;
        if (path.Length == 0)
        {
            return current;
        }
        foreach (var name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = current.Find(name);
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    private void BindEvents(bool warn)
    {
        var found = new List<EventCall>();
        foreach (var clipEvent in Clip.Events)
        {
            if (clipEvent == null || clipEvent.Operation.Length == 0)
            {
                continue;
            }
            // An event placed outside the clip is moved to its nearest end: at 2.5s in a 2s clip
            // it is called at 2s.
            float time = Math.Clamp(clipEvent.Time, 0f, Length);
            bool any = false;
            // Every live component with a matching operation gets its own call, in component
            // order, rather than just the first.
            foreach (var component in owner.Components)
            {
                if (component.IsDestroyed)
                {
                    continue;
                }
                var method = Operations.GetOrAdd((component.GetType(), clipEvent.Operation), static key => FindOperation(key.Item1, key.Item2));
                if (method != null)
                {
                    found.Add(MakeCall(time, clipEvent, component, method));
                    any = true;
                }
            }
            if (!any && warn)
            {
                Log.Warning($"Clip '{Clip}' calls {clipEvent.Operation} at {clipEvent.Time}s, but no component on '{owner.Name}' has a public void {clipEvent.Operation} taking nothing, a string, an int or a float.");
            }
        }
        // Stable by time, so events sharing a time keep their authored order.
        calls = found.OrderBy(c => c.Time).ToArray();
    }

    // A parameterless overload wins; otherwise the first taking one string, int or float.
    private static MethodInfo? FindOperation(Type type, string name)
    {
        MethodInfo? withArgument = null;
        // Public instance methods include inherited ones, so an operation declared on a base class
        // is found too.
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.Name != name || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
            {
                continue;
            }
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
            {
                return method;
            }
            var p = parameters[0].ParameterType;
            if (parameters.Length == 1 && withArgument == null && (p == typeof(string) || p == typeof(int) || p == typeof(float)))
            {
                withArgument = method;
            }
        }
        return withArgument;
    }

    /// <summary>
    /// Binds the method to its component as a typed delegate, so firing needs no reflection or
    /// argument boxing. The last branch assumes float because FindOperation accepts no other
    /// parameter type; a type added there needs a branch here, a field in EventCall and a case in
    /// Invoke.
    /// </summary>
    private static EventCall MakeCall(float time, ClipEvent clipEvent, Component target, MethodInfo method)
    {
        var call = new EventCall { Time = time, Event = clipEvent, Target = target };
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            call.Plain = (Action)Delegate.CreateDelegate(typeof(Action), target, method);
        }
        else if (parameters[0].ParameterType == typeof(string))
        {
            call.WithString = (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), target, method);
        }
        else if (parameters[0].ParameterType == typeof(int))
        {
            call.WithInt = (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), target, method);
        }
        else
        {
            call.WithFloat = (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), target, method);
        }
        return call;
    }

    private struct EventCall
    {
        /// <summary>
        /// The clamped time, which can differ from Event.Time.
        /// </summary>
        public float Time;
        public ClipEvent Event;
        public Component Target;
        public Action? Plain;
        public Action<string>? WithString;
        public Action<int>? WithInt;
        public Action<float>? WithFloat;
    }

    private sealed class Target
    {
        public Target(string path, Transform transform)
        {
            Path = path;
            Transform = transform;
        }

        public string Path { get; }

        public Transform Transform { get; }

        /// <summary>Indexed by <see cref="ClipProperty"/>.</summary>
        public Curve?[] Curves { get; } = new Curve?[9];

        public bool Position { get; private set; }

        public bool Euler { get; private set; }

        public bool AllEuler => Curves[3] != null && Curves[4] != null && Curves[5] != null;

        public bool Scale { get; private set; }

        /// <summary>
        /// Files a curve under its property's number: 0 to 2 are position, 3 to 5 Euler angles and
        /// 6 to 8 scale, each in X, Y, Z order. Property 4, for example, sets Euler and drives the
        /// Y angle. A second curve for the same property replaces the first, and numbers outside
        /// the range are ignored.
        /// </summary>
        public void Add(ClipProperty property, Curve curve)
        {
            int index = (int)property;
            if (index is < 0 or > 8)
            {
                return;
            }
            Curves[index] = curve;
            Position |= index < 3;
            Euler |= index is >= 3 and < 6;
            Scale |= index >= 6;
        }
    }
}
