namespace Derrick;

/// <summary>What a clip does when its playback reaches the end.</summary>
public enum ClipWrap
{
    /// <summary>Samples the end, then stops.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Plays backwards to the beginning, then forwards again.</summary>
    PingPong,

    /// <summary>Holds the end pose and keeps playing.</summary>
    ClampForever,
}

/// <summary>A transform value a clip curve drives, in the target's local space (Euler angles in degrees).</summary>
public enum ClipProperty
{
    PositionX,
    PositionY,
    PositionZ,
    EulerX,
    EulerY,
    EulerZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}

/// <summary>One animated value: a transform property of the animated object or of an object below it.</summary>
public sealed class ClipCurve
{
    [Authored] private string path = "";
    [Authored] private ClipProperty property;
    [Authored] private Curve curve = new();

    public ClipCurve()
    {
    }

    public ClipCurve(string path, ClipProperty property, Curve curve)
    {
        this.path = path ?? "";
        this.property = property;
        this.curve = curve ?? throw new ArgumentNullException(nameof(curve));
    }

    /// <summary>Child names from the animated object, joined by '/'; empty for the object itself.</summary>
    public string Path => path ?? "";

    public ClipProperty Property => property;

    public Curve Curve => curve;
}

/// <summary>
/// At a time of the clip, calls a public operation on the components of the animated object. The operation
/// takes nothing, or one string, int or float; the matching argument below is passed.
/// </summary>
public sealed class ClipEvent
{
    [Authored] private float time;
    [Authored] private string operation = "";
    [Authored] private string stringArgument = "";
    [Authored] private int intArgument;
    [Authored] private float floatArgument;

    public ClipEvent()
    {
    }

    public ClipEvent(float time, string operation)
    {
        this.time = time;
        this.operation = operation ?? throw new ArgumentNullException(nameof(operation));
    }

    public ClipEvent(float time, string operation, string argument)
        : this(time, operation)
    {
        stringArgument = argument ?? "";
    }

    public ClipEvent(float time, string operation, int argument)
        : this(time, operation)
    {
        intArgument = argument;
    }

    public ClipEvent(float time, string operation, float argument)
        : this(time, operation)
    {
        floatArgument = argument;
    }

    public float Time => time;

    public string Operation => operation ?? "";

    public string StringArgument => stringArgument ?? "";

    public int IntArgument => intArgument;

    public float FloatArgument => floatArgument;
}

/// <summary>
/// A named animation: curves on the transforms of an object and its children, and timed events. Played by
/// a <see cref="ClipPlayer"/> or by the states of an <see cref="Animator"/>; its name is the asset's name.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    [Authored] private float length = 1f;
    [Authored] private ClipWrap wrap;
    [Authored] private List<ClipCurve> curves = new();
    [Authored] private List<ClipEvent> events = new();

    public AnimationClip()
    {
    }

    public AnimationClip(string name, float length, ClipWrap wrap = ClipWrap.Once)
    {
        Name = name;
        Length = length;
        this.wrap = wrap;
    }

    /// <summary>Seconds of one playback.</summary>
    public float Length
    {
        get => MathF.Max(0f, length);
        set
        {
            length = Checked.NonNegative(value, nameof(Length));
            Version++;
        }
    }

    public ClipWrap Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    public IReadOnlyList<ClipCurve> Curves => curves ??= new();

    public IReadOnlyList<ClipEvent> Events => events ??= new();

    /// <summary>Bumped by every change after creation, so players rebuild what they cached from the clip.</summary>
    internal int Version { get; private set; }

    public AnimationClip AddCurve(string path, ClipProperty property, Curve curve)
    {
        (curves ??= new()).Add(new ClipCurve(path, property, curve));
        Version++;
        return this;
    }

    public AnimationClip AddEvent(ClipEvent clipEvent)
    {
        ArgumentNullException.ThrowIfNull(clipEvent);
        (events ??= new()).Add(clipEvent);
        Version++;
        return this;
    }

    public override string ToString() => Name.Length == 0 ? "(unnamed clip)" : Name;
}
