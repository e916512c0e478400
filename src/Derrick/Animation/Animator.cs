/*
 * Drives an object's animation as a state machine compiled from its controller. Public calls go
 * through EnsureBound, which runs Bind when the controller or its version has changed; Bind turns
 * parameter, state and transition names into array indices, so a frame needs no name lookups.
 * Setters only write values into the slots; OnFrame later tests the transitions against them,
 * enters at most one new state that way, then advances the shared playhead. Slot and state indices
 * are meaningful only with the arrays of the same Bind.
 */
using System.Collections.Concurrent;

namespace Derrick;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: keeps the parameter values, switches states when a
/// transition's conditions hold (at once, without blending) and plays each state's clip, events included.
/// Parameters are found by id (<see cref="ParameterId"/>), so setting them allocates nothing. A name the
/// controller lacks is reported once and otherwise ignored.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Serves warnings only: lets a call made with a bare id be reported by name. It is shared by
    /// all animators, hence concurrent, and ParameterId fills it.
    /// </summary>
    private static readonly ConcurrentDictionary<int, string> KnownNames = new();

    [Authored] private AnimatorController? controller;
    [Authored] private float speed = 1f;

    private readonly ClipPlayhead playhead = new();
    /// <summary>
    /// Parameter id to index in slots.
    /// </summary>
    private readonly Dictionary<int, int> slotById = new();
    /// <summary>
    /// One binding per clip, built on first entry and reused when a state with that clip is entered
    /// again. Keys compare by reference, so two distinct clips never share a binding.
    /// </summary>
    private readonly Dictionary<AnimationClip, ClipBinding> bindings = new(ReferenceEqualityComparer.Instance);
    private AnimatorController? bound;
    private int boundVersion;
    /// <summary>
    /// Tells "never bound" from "bound to no controller", since bound is null in both cases.
    /// </summary>
    private bool isBound;
    private Slot[] slots = [];
    private StateRun[] states = [];
    private TransitionRun[] fromAnyState = [];
    /// <summary>
    /// Index into states, or -1 when there is no state to run; check it before indexing.
    /// </summary>
    private int current = -1;
    /// <summary>
    /// Seconds in the current state, scaled by both speeds and never wrapped, so it keeps growing
    /// while a clip loops.
    /// </summary>
    private double stateTime;
    /// <summary>
    /// What has been reported already: parameter ids as they are, missing state names as the
    /// complement of their hash. Rebinding does not clear it.
    /// </summary>
    private HashSet<int>? warned;

    public AnimatorController? Controller
    {
        get => controller;
        set => controller = value;
    }

    /// <summary>Playback rate of every state; 1 is real time.</summary>
    public float Speed
    {
        get => speed;
        set => speed = Checked.NonNegative(value, nameof(Speed));
    }

    /// <summary>The current state's name; empty without a controller or states.</summary>
    public string CurrentStateName
    {
        get
        {
            // Binding here lets a read before the first frame already see the default state.
            EnsureBound();
            return current < 0 ? "" : states[current].State.Name;
        }
    }

    /// <summary>Time in the current state over its clip's length (1 second without a clip); past 1 after a whole clip.</summary>
    public float NormalizedTime
    {
        get
        {
            EnsureBound();
            return current < 0 ? 0f : StateProgress();
        }
    }

    /// <summary>The id <see cref="SetBool(int, bool)"/> and the others take for <paramref name="name"/>; the same in every run.</summary>
    public static int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int id = Hash(name);
        // The first name seen for an id is kept.
        KnownNames.TryAdd(id, name);
        return id;
    }

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    public bool HasParameter(string name)
    {
        // True for a parameter of any kind, and a missing one is not reported.
        EnsureBound();
        return slotById.ContainsKey(Hash(name));
    }

    /// <summary>Switches to the named state at once, from its start.</summary>
    public void Play(string stateName)
    {
        // Must come first: binding enters the default state, and if it happened later it would
        // undo this switch.
        EnsureBound();
        for (int i = 0; i < states.Length; i++)
        {
            if (states[i].State.Name == stateName)
            {
                // Naming the current state restarts it. Triggers stay as they are; only a taken
                // transition clears them.
                Enter(i);
                return;
            }
        }
        // The complement keeps a missing state apart from a parameter of the same name: for hash 5
        // this stores -6, so each gets its own warning.
        if ((warned ??= new()).Add(~Hash(stateName)))
        {
            Log.Warning($"Animator on '{Name}' has no state named '{stateName}'.");
        }
    }

    /// <summary>
    /// The overloads by name hash on each call and pass the name along for the warning; those by id
    /// pass null and leave Find to look the name up.
    /// </summary>
    public void SetTrigger(string name) => SetTrigger(Hash(name), name);

    public void SetTrigger(int id) => SetTrigger(id, null);

    public void ResetTrigger(string name) => ResetTrigger(Hash(name), name);

    public void ResetTrigger(int id) => ResetTrigger(id, null);

    public void SetBool(string name, bool value) => SetBool(Hash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    public bool GetBool(string name) => GetBool(Hash(name), name);

    public bool GetBool(int id) => GetBool(id, null);

    public void SetFloat(string name, float value) => SetFloat(Hash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(Hash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(Hash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public int GetInteger(string name) => GetInteger(Hash(name), name);

    public int GetInteger(int id) => GetInteger(id, null);

    protected override void OnFrame()
    {
        EnsureBound();
        if (current < 0)
        {
            return;
        }
        // Runs before time advances, so exit times are judged by the progress reached last frame.
        TryTransition();
        // Read after the transition, so a state entered this frame already moves at its own speed.
        // With a frame of 0.02 s, speed 2 and state speed 0.5, delta is 0.02.
        float delta = Clock.DeltaTime * speed * states[current].State.Speed;
        // Added before the playhead moves: if a clip event calls Play during Advance, the reset to
        // 0 stands and the new state does not inherit this delta.
        stateTime += delta;
        playhead.Advance(delta);
    }

    /// <summary>
    /// The flag stays up over frames until a transition testing it is taken, ResetTrigger is called
    /// or the controller is bound again. Setting it twice before then counts once.
    /// </summary>
    private void SetTrigger(int id, string? name)
    {
        int slot = Find(id, ControllerParameterKind.Trigger, name);
        if (slot >= 0) slots[slot].Flag = true;
    }

    private void ResetTrigger(int id, string? name)
    {
        int slot = Find(id, ControllerParameterKind.Trigger, name);
        if (slot >= 0) slots[slot].Flag = false;
    }

    private void SetBool(int id, bool value, string? name)
    {
        int slot = Find(id, ControllerParameterKind.Bool, name);
        if (slot >= 0) slots[slot].Flag = value;
    }

    private bool GetBool(int id, string? name)
    {
        int slot = Find(id, ControllerParameterKind.Bool, name);
        return slot >= 0 && slots[slot].Flag;
    }

    private void SetFloat(int id, float value, string? name)
    {
        int slot = Find(id, ControllerParameterKind.Float, name);
        if (slot >= 0) slots[slot].Number = value;
    }

    private float GetFloat(int id, string? name)
    {
        int slot = Find(id, ControllerParameterKind.Float, name);
        return slot >= 0 ? slots[slot].Number : 0f;
    }

    private void SetInteger(int id, int value, string? name)
    {
        int slot = Find(id, ControllerParameterKind.Int, name);
        if (slot >= 0) slots[slot].Integer = value;
    }

    private int GetInteger(int id, string? name)
    {
        int slot = Find(id, ControllerParameterKind.Int, name);
        return slot >= 0 ? slots[slot].Integer : 0;
    }

    /// <summary>
    /// Gives the slot index, or -1 when the id is unknown or its kind differs; callers then skip
    /// the write or return false or 0. Kinds must match exactly, so an Int cannot be read as a
    /// Float.
    /// </summary>
    private int Find(int id, ControllerParameterKind kind, string? name)
    {
        EnsureBound();
        bool exists = slotById.TryGetValue(id, out int slot);
        if (exists && slots[slot].Kind == kind)
        {
            return slot;
        }
        // One warning per id, whichever problem comes first: after a missing or mismatched use is
        // reported, later ones with that id are silent.
        if ((warned ??= new()).Add(id))
        {
            name ??= KnownNames.TryGetValue(id, out var known) ? known : "#" + id;
            string owner = bound == null ? "without a controller" : $"of '{bound.Name}'";
            Log.Warning(exists
                ? $"Animator on '{Name}' {owner}: parameter '{name}' is a {slots[slot].Kind}, not a {kind}; setting or reading it as one does nothing."
                : $"Animator on '{Name}' {owner} has no parameter '{name}'; setting or reading it does nothing.");
        }
        return -1;
    }

    /// <summary>
    /// The first transition that passes wins, in the controller's order, with those from any state
    /// ahead of the current state's own.
    /// </summary>
    private void TryTransition()
    {
        float progress = StateProgress();
        foreach (var transition in fromAnyState)
        {
            // Without this check a condition that stays true would re-enter the target each frame
            // and hold it at its start. A state's own transition to itself is not restricted so.
            if ((transition.Target != current || transition.AllowReentry) && Passes(transition, progress))
            {
                Take(transition);
                return;
            }
        }
        foreach (var transition in states[current].Outgoing)
        {
            if (Passes(transition, progress))
            {
                Take(transition);
                return;
            }
        }
    }

    /// <summary>
    /// All conditions must hold; with none, only the exit time counts, and with neither the
    /// transition passes at once.
    /// </summary>
    private bool Passes(TransitionRun transition, float progress)
    {
        // Progress is not wrapped, so this is a minimum: an exit time of 0.75 on a 2 s clip is met
        // from 1.5 s on, later loops included.
        if (transition.HasExitTime && progress < transition.ExitTime)
        {
            return false;
        }
        foreach (var condition in transition.Conditions)
        {
            ref readonly var slot = ref slots[condition.Slot];
            float value = slot.Kind switch
            {
                ControllerParameterKind.Float => slot.Number,
                ControllerParameterKind.Int => slot.Integer,
                _ => slot.Flag ? 1f : 0f,
            };
            // Greater and Less are strict, so a value of 3 fails both against a threshold of 3.
            // Equal and the last case compare without tolerance.
            bool holds = condition.Test switch
            {
                ConditionTest.IsTrue => slot.Flag,
                ConditionTest.IsFalse => !slot.Flag,
                ConditionTest.Greater => value > condition.Threshold,
                ConditionTest.Less => value < condition.Threshold,
                ConditionTest.Equal => value == condition.Threshold,
                _ => value != condition.Threshold,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Uses up the triggers this transition tests, so one SetTrigger does not drive it again next
    /// frame; other triggers remain set.
    /// </summary>
    private void Take(TransitionRun transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (slots[condition.Slot].Kind == ControllerParameterKind.Trigger)
            {
                slots[condition.Slot].Flag = false;
            }
        }
        Enter(transition.Target);
    }

    private void Enter(int state)
    {
        current = state;
        stateTime = 0;
        var clip = states[state].State.Clip;
        if (clip == null)
        {
            // Time still runs in a state without a clip, so its exit times work, measured against
            // one second.
            playhead.Stop();
            return;
        }
        if (!bindings.TryGetValue(clip, out var binding))
        {
            binding = new ClipBinding(clip, SceneObject);
            bindings.Add(clip, binding);
        }
        // The state's Loop decides, not the clip's own Wrap. Without looping the end pose is held
        // until a transition leaves the state.
        playhead.Start(binding, states[state].State.Loop ? ClipWrap.Loop : ClipWrap.ClampForever);
    }

    // Time in the current state over its clip's length, or over a second without a clip.
    private float StateProgress()
    {
        // A clip of zero length also counts as one second, which avoids dividing by zero. At 3 s
        // in a 2 s clip the result is 1.5.
        float length = states[current].State.Clip?.Length ?? 0f;
        return (float)(stateTime / (length > 0f ? length : 1.0));
    }

    /// <summary>
    /// A new controller takes effect at the next call that gets here, not in the Controller setter.
    /// Parameter values set before that are lost with the old slots.
    /// </summary>
    private void EnsureBound()
    {
        if (isBound && ReferenceEquals(bound, controller) && (controller == null || controller.Version == boundVersion))
        {
            return;
        }
        Bind();
    }

    // Resolves names to indices once; parameters start again from their defaults and the default state is entered.
    private void Bind()
    {
        isBound = true;
        // Set before the transitions are resolved, because Resolve names the bound controller in
        // its warnings.
        bound = controller;
        boundVersion = controller?.Version ?? 0;
        slotById.Clear();
        current = -1;
        stateTime = 0;
        playhead.Stop();
        if (controller == null)
        {
            slots = [];
            states = [];
            fromAnyState = [];
            return;
        }

        var slotList = new List<Slot>();
        foreach (var parameter in controller.Parameters)
        {
            if (parameter == null)
            {
                continue;
            }
            int id = Hash(parameter.Name);
            // The count is the index the slot is about to get, so skipped entries leave no gaps.
            if (!slotById.TryAdd(id, slotList.Count))
            {
                Log.Warning($"Animator controller '{controller.Name}' has parameter '{parameter.Name}' twice (or two names with the same id); the later one is ignored.");
                continue;
            }
            // Each form of the default is filled in, and Kind picks the one used. Rounding takes
            // halves to the even number: 2.5 gives 2, 3.5 gives 4. A trigger starts unset whatever
            // its default.
            slotList.Add(new Slot
            {
                Kind = parameter.Kind,
                Number = parameter.DefaultValue,
                Integer = (int)MathF.Round(parameter.DefaultValue),
                Flag = parameter.Kind is ControllerParameterKind.Bool && parameter.DefaultValue != 0f,
            });
        }
        // Must precede the transitions, since Resolve reads the kinds from slots.
        slots = slotList.ToArray();

        var stateList = new List<ControllerState>();
        foreach (var state in controller.States)
        {
            // Indices from here on refer to this filtered list: with A, null, B, state B is 1, not
            // 2.
            if (state != null)
            {
                stateList.Add(state);
            }
        }
        var outgoing = new List<TransitionRun>[stateList.Count];
        for (int i = 0; i < outgoing.Length; i++)
        {
            outgoing[i] = new List<TransitionRun>();
        }
        var any = new List<TransitionRun>();
        foreach (var transition in controller.Transitions)
        {
            if (transition == null)
            {
                continue;
            }
            int target = stateList.FindIndex(s => s.Name == transition.To);
            // Here -1 means either "any state" or "not found"; the next check rejects the second,
            // so below it a negative source can only be any state.
            int source = transition.IsFromAnyState ? -1 : stateList.FindIndex(s => s.Name == transition.From);
            if (target < 0 || (!transition.IsFromAnyState && source < 0))
            {
                Log.Warning($"Animator controller '{controller.Name}': the transition from '{transition.From}' to '{transition.To}' names a state it does not have; it is left out.");
                continue;
            }
            var run = Resolve(transition, target);
            if (run == null)
            {
                continue;
            }
            (source < 0 ? any : outgoing[source]).Add(run);
        }
        fromAnyState = any.ToArray();
        states = new StateRun[stateList.Count];
        for (int i = 0; i < states.Length; i++)
        {
            states[i] = new StateRun(stateList[i], outgoing[i].ToArray());
        }

        if (states.Length > 0)
        {
            // An empty name picks the first state. When names repeat, the first match is used, as
            // for transitions.
            int start = controller.DefaultState.Length == 0 ? 0 : stateList.FindIndex(s => s.Name == controller.DefaultState);
            if (start < 0)
            {
                Log.Warning($"Animator controller '{controller.Name}' starts in '{controller.DefaultState}', which it does not have; it starts in '{stateList[0].Name}'.");
                start = 0;
            }
            // Last, because Enter indexes the states array just built.
            Enter(start);
        }
    }

    /// <summary>
    /// One unusable condition drops the whole transition (null): ignoring just that condition would
    /// let the transition pass more easily than the controller says.
    /// </summary>
    private TransitionRun? Resolve(ControllerTransition transition, int target)
    {
        var conditions = new ConditionRun[transition.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var condition = transition.Conditions[i];
            string problem = "";
            if (!slotById.TryGetValue(Hash(condition.Parameter), out int slot))
            {
                problem = $"parameter '{condition.Parameter}' does not exist";
            }
            else if (!Fits(slots[slot].Kind, condition.Test))
            {
                problem = $"a {slots[slot].Kind} parameter cannot be tested with {condition.Test}";
            }
            if (problem.Length > 0)
            {
                Log.Warning($"Animator controller '{bound!.Name}': the transition from '{(transition.IsFromAnyState ? "any state" : transition.From)}' to '{transition.To}' is left out: {problem}.");
                return null;
            }
            conditions[i] = new ConditionRun(slot, condition.Test, condition.Threshold);
        }
        return new TransitionRun(target, conditions, transition.HasExitTime, transition.ExitTime, transition.AllowReentry);
    }

    /// <summary>
    /// Bool and Trigger take only IsTrue and IsFalse; Float and Int take only the other tests.
    /// </summary>
    private static bool Fits(ControllerParameterKind kind, ConditionTest test) =>
        kind is ControllerParameterKind.Bool or ControllerParameterKind.Trigger
            ? test is ConditionTest.IsTrue or ConditionTest.IsFalse
            : test is not (ConditionTest.IsTrue or ConditionTest.IsFalse);

    // FNV-1a over the UTF-16 code units: stable across runs and machines, unlike string.GetHashCode.
    private static int Hash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return (int)StableHash.Of(name);
    }

    /// <summary>
    /// Kind says which field is live: Number for Float, Integer for Int, Flag for Bool and Trigger.
    /// Being a struct, it must be changed through the array element, as a copy would lose the
    /// write.
    /// </summary>
    private struct Slot
    {
        public ControllerParameterKind Kind;
        public float Number;
        public int Integer;
        public bool Flag;
    }

    private readonly record struct ConditionRun(int Slot, ConditionTest Test, float Threshold);

    /// <summary>
    /// Target indexes states, and each condition's Slot indexes slots.
    /// </summary>
    private sealed record TransitionRun(int Target, ConditionRun[] Conditions, bool HasExitTime, float ExitTime, bool AllowReentry);

    /// <summary>
    /// Keeps the controller's own state object, so its Speed is read anew each frame, while Loop is
    /// read only on entry.
    /// </summary>
    private sealed record StateRun(ControllerState State, TransitionRun[] Outgoing);
}
