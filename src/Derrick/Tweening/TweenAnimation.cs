using System.Numerics;

namespace Derrick;

/// <summary>
/// A tween set up as content: what it changes on its target object, towards what, how long, with which ease
/// and how often. It owns at most one <see cref="Tween"/> at a time, made by <see cref="CreateTween"/> (or on
/// enable, with <see cref="PlayOnEnable"/>) and advanced in the frame hooks, so code awaiting it carries on
/// in the same frame. Settings changed while a tween exists apply to the next one made.
/// </summary>
public sealed class TweenAnimation : Component
{
    /// <summary><see cref="Loops"/> value for a tween that never ends.</summary>
    public const int Forever = -1;

    [Authored] private TweenKind kind;
    [Authored] private SceneObject? target;
    [Authored] private Vector3 value;
    [Authored] private float alpha;
    [Authored] private bool isRelative;
    [Authored] private bool useLocalSpace;
    [Authored] private int punchSwings = 10;
    [Authored] private float duration = 1f;
    [Authored] private float delay;
    [Authored] private EaseCurve ease = EaseCurve.QuadraticOut;
    [Authored] private int loops = 1;
    [Authored] private TweenLoopMode loopMode;
    [Authored] private bool playOnEnable;
    [Authored] private bool useUnscaledTime;

    /// <summary>The tween made last, until it is killed; null before the first <see cref="CreateTween"/>.</summary>
    public Tween? Tween { get; private set; }

    public TweenKind Kind
    {
        get => kind;
        set => kind = value;
    }

    /// <summary>The object changed; null for this component's own object.</summary>
    public SceneObject? Target
    {
        get => target;
        set => target = value;
    }

    /// <summary>
    /// Move: the position; Scale: the scale; Rotate: Euler angles in degrees; punches: the farthest swing.
    /// An offset from the start value when <see cref="IsRelative"/>.
    /// </summary>
    public Vector3 Value
    {
        get => value;
        set => this.value = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(Value)} is a finite vector.");
    }

    /// <summary>Fade: the alpha to reach (0 to 1), or the change of alpha when <see cref="IsRelative"/>.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Checked.Finite(value, nameof(Alpha));
    }

    /// <summary>Whether <see cref="Value"/> or <see cref="Alpha"/> is an offset from where the target starts.</summary>
    public bool IsRelative
    {
        get => isRelative;
        set => isRelative = value;
    }

    /// <summary>Move, rotate and punch the position relative to the parent instead of in the world.</summary>
    public bool UseLocalSpace
    {
        get => useLocalSpace;
        set => useLocalSpace = value;
    }

    /// <summary>Punches: how many times the shake swings across its start value.</summary>
    public int PunchSwings
    {
        get => punchSwings;
        set => punchSwings = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(PunchSwings)} is 1 or more.");
    }

    /// <summary>Seconds of one round.</summary>
    public float Duration
    {
        get => duration;
        set => duration = Checked.NonNegative(value, nameof(Duration));
    }

    /// <summary>Seconds between playing and the first round (not repeated between rounds).</summary>
    public float Delay
    {
        get => delay;
        set => delay = Checked.NonNegative(value, nameof(Delay));
    }

    public EaseCurve Ease
    {
        get => ease;
        set => ease = value;
    }

    /// <summary>How many rounds play (each way of a there-and-back counts as one), or <see cref="Forever"/>.</summary>
    public int Loops
    {
        get => loops;
        set => loops = value >= 1 || value == Forever ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(Loops)} is 1 or more, or {Forever} for forever.");
    }

    public TweenLoopMode LoopMode
    {
        get => loopMode;
        set => loopMode = value;
    }

    /// <summary>Plays the tween (made if need be) each time the component is enabled.</summary>
    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    /// <summary>Run on real time, unaffected by the time scale (menus shown while the game is paused).</summary>
    public bool UseUnscaledTime
    {
        get => useUnscaledTime;
        set => useUnscaledTime = value;
    }

    /// <summary>The tween this animation holds, made from the current settings when it holds none; played if asked.</summary>
    public Tween CreateTween(bool play)
    {
        var tween = Tween ??= new Tween(this);
        if (play)
        {
            tween.Play();
        }
        return tween;
    }

    internal void Forget(Tween tween)
    {
        if (Tween == tween)
        {
            Tween = null;
        }
    }

    protected override void OnEnabled()
    {
        if (playOnEnable)
        {
            CreateTween(play: true);
        }
    }

    protected override void OnFrame() => Tween?.Advance(useUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);

    protected override void OnDestroyed() => Tween?.Kill();
}
