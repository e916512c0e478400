namespace Derrick;

public enum ControllerParameterKind
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that the transition it lets through turns off again.</summary>
    Trigger,
}

/// <summary>What a transition condition asks of its parameter.</summary>
public enum ConditionTest
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    IsTrue,

    /// <summary>A bool is false (or a trigger is not set).</summary>
    IsFalse,

    /// <summary>A float or int is above the threshold.</summary>
    Greater,

    /// <summary>A float or int is below the threshold.</summary>
    Less,

    /// <summary>An int (or float) equals the threshold.</summary>
    Equal,

    NotEqual,
}

public sealed class ControllerParameter
{
    [Authored] private string name = "";
    [Authored] private ControllerParameterKind kind;
    [Authored] private float defaultValue;

    public ControllerParameter()
    {
    }

    /// <param name="defaultValue">The starting value: a number, or non-zero for true.</param>
    public ControllerParameter(string name, ControllerParameterKind kind, float defaultValue = 0f)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.kind = kind;
        this.defaultValue = defaultValue;
    }

    public string Name => name ?? "";

    public ControllerParameterKind Kind => kind;

    public float DefaultValue => defaultValue;
}

/// <summary>A state of an animator: the clip it plays, at what speed, looping or holding its end.</summary>
public sealed class ControllerState
{
    [Authored] private string name = "";
    [Authored] private AnimationClip? clip;
    [Authored] private float speed = 1f;
    [Authored] private bool loop = true;

    public ControllerState()
    {
    }

    public ControllerState(string name, AnimationClip? clip, bool loop = true, float speed = 1f)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.clip = clip;
        this.loop = loop;
        Speed = speed;
    }

    public string Name => name ?? "";

    /// <summary>The clip played in this state; none leaves the pose alone.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public float Speed
    {
        get => speed;
        set => speed = Checked.NonNegative(value, nameof(Speed));
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }
}

public sealed class TransitionCondition
{
    [Authored] private string parameter = "";
    [Authored] private ConditionTest test;
    [Authored] private float threshold;

    public TransitionCondition()
    {
    }

    public TransitionCondition(string parameter, ConditionTest test, float threshold = 0f)
    {
        this.parameter = parameter ?? throw new ArgumentNullException(nameof(parameter));
        this.test = test;
        this.threshold = threshold;
    }

    public string Parameter => parameter ?? "";

    public ConditionTest Test => test;

    public float Threshold => threshold;
}

/// <summary>
/// A switch from one state (or from any state) to another, taken at once when every condition holds and,
/// with an exit time, once the state's normalized time has reached it.
/// </summary>
public sealed class ControllerTransition
{
    [Authored] private string from = "";
    [Authored] private string to = "";
    [Authored] private List<TransitionCondition> conditions = new();
    [Authored] private bool hasExitTime;
    [Authored] private float exitTime = 1f;
    [Authored] private bool allowReentry;

    // Set when made by a controller, so later edits reach the animators that resolved it.
    internal AnimatorController? owner;

    public ControllerTransition()
    {
    }

    /// <param name="from">The state it leaves; <see cref="AnimatorController.AnyState"/> for any state.</param>
    public ControllerTransition(string from, string to)
    {
        this.from = from ?? throw new ArgumentNullException(nameof(from));
        this.to = to ?? throw new ArgumentNullException(nameof(to));
    }

    public string From => from ?? "";

    public string To => to ?? "";

    public bool IsFromAnyState => From.Length == 0;

    public IReadOnlyList<TransitionCondition> Conditions => conditions ??= new();

    public bool HasExitTime => hasExitTime;

    /// <summary>Normalized time of the state (1 = one whole clip) before which the transition waits.</summary>
    public float ExitTime => exitTime;

    /// <summary>For a transition from any state: may it restart the state it leads to while that state plays.</summary>
    public bool AllowReentry
    {
        get => allowReentry;
        set
        {
            allowReentry = value;
            owner?.Touch();
        }
    }

    public ControllerTransition When(string parameter, ConditionTest test, float threshold = 0f)
    {
        (conditions ??= new()).Add(new TransitionCondition(parameter, test, threshold));
        owner?.Touch();
        return this;
    }

    public ControllerTransition AfterExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        owner?.Touch();
        return this;
    }
}

/// <summary>
/// The states, transitions and parameters an <see cref="Animator"/> runs. Shared between animators; each
/// keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    /// <summary>The <c>from</c> of a transition that may leave any state.</summary>
    public const string AnyState = "";

    [Authored] private List<ControllerParameter> parameters = new();
    [Authored] private List<ControllerState> states = new();
    [Authored] private List<ControllerTransition> transitions = new();
    [Authored] private string defaultState = "";

    public IReadOnlyList<ControllerParameter> Parameters => parameters ??= new();

    public IReadOnlyList<ControllerState> States => states ??= new();

    public IReadOnlyList<ControllerTransition> Transitions => transitions ??= new();

    /// <summary>The state an animator starts in; empty for the first state.</summary>
    public string DefaultState
    {
        get => defaultState ?? "";
        set
        {
            defaultState = value ?? "";
            Version++;
        }
    }

    /// <summary>Bumped by every change, so animators rebuild what they resolved from it.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    public AnimatorController AddParameter(string name, ControllerParameterKind kind, float defaultValue = 0f)
    {
        (parameters ??= new()).Add(new ControllerParameter(name, kind, defaultValue));
        Version++;
        return this;
    }

    public ControllerState AddState(string name, AnimationClip? clip, bool loop = true, float speed = 1f)
    {
        var state = new ControllerState(name, clip, loop, speed);
        (states ??= new()).Add(state);
        Version++;
        return state;
    }

    /// <summary>Adds a transition; give it conditions with <see cref="ControllerTransition.When"/>.</summary>
    public ControllerTransition AddTransition(string from, string to)
    {
        var transition = new ControllerTransition(from, to) { owner = this };
        (transitions ??= new()).Add(transition);
        Version++;
        return transition;
    }
}
