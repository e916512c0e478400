using System.Numerics;

namespace Derrick;

/// <summary>
/// A named action of an <see cref="ActionMap"/>, driven by its bindings while the map is enabled. Its value is
/// that of the binding reading the strongest this frame. It is evaluated once per frame, right after the
/// devices, and announces <see cref="Started"/>, <see cref="Performed"/> and <see cref="Canceled"/> as its
/// <see cref="Kind"/> says. Every action's value is taken before any notification of the frame is sent, so a
/// handler reading another action sees this frame's value.
/// </summary>
public sealed class GameAction
{
    /// <summary>How far a button or analog control must go (0..1) to count as pressed.</summary>
    public const float PressPoint = 0.5f;

    [Authored] private string name = "";
    [Authored] private ActionKind kind = ActionKind.Button;
    [Authored] private ActionValueType valueType = ActionValueType.Float;
    [Authored] private List<ActionBinding> bindings = new();

    private InputControl[] controls = [];
    private Vector2 value;
    private Vector2 previousValue;
    private bool valueFromDelta;
    private bool inProgress;

    internal GameAction()
    {
    }

    public event Action<ActionContext>? Started;

    public event Action<ActionContext>? Performed;

    public event Action<ActionContext>? Canceled;

    public string Name => name;

    /// <summary>"Map/Action", as <see cref="ActionSet.FindAction"/> takes it.</summary>
    public string FullName { get; private set; } = "";

    public ActionKind Kind => kind;

    public ActionValueType ValueType => valueType;

    public IReadOnlyList<ActionBinding> Bindings => bindings;

    public ActionMap Map { get; private set; } = null!;

    public ActionPhase Phase { get; private set; }

    public bool IsEnabled => Map.IsEnabled;

    /// <summary>This frame's value as a vector (a float action reads (value, 0)); zero while disabled.</summary>
    public Vector2 ReadVector2() => value;

    /// <summary>This frame's value as a number (a vector action reads its length); zero while disabled.</summary>
    public float ReadFloat() => ToFloat(value);

    /// <summary>Whether this frame's value counts as pressed (<see cref="PressPoint"/> or more).</summary>
    public bool ReadButton() => IsPressed(value);

    public override string ToString() => FullName;

    internal static bool IsPressed(Vector2 value) => value.LengthSquared() >= PressPoint * PressPoint;

    internal float ToFloat(Vector2 reading) => valueType == ActionValueType.Float ? reading.X : reading.Length();

    /// <summary>Checks the authored fields and compiles the bindings; throws with the field at fault, under <paramref name="at"/>.</summary>
    internal void Prepare(ActionMap map, string at)
    {
        Map = map;
        FullName = map.Name + "/" + name;
        Phase = ActionPhase.Disabled;
        if (kind == ActionKind.Button && valueType != ActionValueType.Float)
        {
            throw new ArgumentException($"the button action '{name}' has a float value; leave valueType out or make it Float", at + "." + nameof(valueType));
        }
        if (bindings == null)
        {
            throw new ArgumentException("a list of bindings expected", at + "." + nameof(bindings));
        }
        controls = new InputControl[bindings.Count];
        for (int i = 0; i < bindings.Count; i++)
        {
            string bindingAt = $"{at}.{nameof(bindings)}[{i}]";
            var binding = bindings[i] ?? throw new ArgumentException("a binding expected, found null", bindingAt);
            if (!binding.TryCompile(out string field, out string problem))
            {
                throw new ArgumentException(problem, bindingAt + "." + field);
            }
            CheckFits(binding, bindingAt);
            controls[i] = binding.Control;
        }
    }

    internal void Enable()
    {
        ClearValue();
        Phase = ActionPhase.Waiting;
    }

    /// <summary>Cancels what is in progress (value read as zero), then rests disabled.</summary>
    internal void Disable()
    {
        bool wasInProgress = inProgress;
        ClearValue();
        if (wasInProgress)
        {
            Raise(ActionPhase.Canceled, Canceled);
        }
        if (!Map.IsEnabled)
        {
            Phase = ActionPhase.Disabled;
        }
    }

    /// <summary>Back to disabled with no notification (the runtime shutting down).</summary>
    internal void ResetSilently()
    {
        ClearValue();
        Phase = ActionPhase.Disabled;
    }

    internal void Sample()
    {
        previousValue = value;
        value = Vector2.Zero;
        valueFromDelta = false;
        float strongest = 0f;
        foreach (var control in controls)
        {
            var reading = control.Read();
            float strength = reading.LengthSquared();
            if (strength > strongest)
            {
                strongest = strength;
                value = reading;
                valueFromDelta = control.IsDelta;
            }
        }
    }

    internal void Transition()
    {
        // A motion control reports a fresh motion each frame, so the same non-zero delta twice is still a change.
        bool changed = value != previousValue || (valueFromDelta && value != Vector2.Zero);
        switch (kind)
        {
            case ActionKind.Button:
                Actuate(IsPressed(value), changed: false);
                break;
            case ActionKind.Value:
                Actuate(value != Vector2.Zero, changed);
                break;
            default:
                if (changed)
                {
                    inProgress = value != Vector2.Zero;
                    Raise(ActionPhase.Performed, Performed);
                    RestAfter(ActionPhase.Performed);
                }
                break;
        }
    }

    private void Actuate(bool active, bool changed)
    {
        if (active && !inProgress)
        {
            inProgress = true;
            Raise(ActionPhase.Started, Started);
            // A started handler may have disabled the map, which canceled this action already.
            if (inProgress)
            {
                Raise(ActionPhase.Performed, Performed);
            }
        }
        else if (active && changed)
        {
            Raise(ActionPhase.Performed, Performed);
        }
        else if (!active && inProgress)
        {
            inProgress = false;
            Raise(ActionPhase.Canceled, Canceled);
            RestAfter(ActionPhase.Canceled);
        }
    }

    private void RestAfter(ActionPhase announced)
    {
        if (!inProgress && Phase == announced)
        {
            Phase = ActionPhase.Waiting;
        }
    }

    private void Raise(ActionPhase phase, Action<ActionContext>? handlers)
    {
        Phase = phase;
        if (handlers == null)
        {
            return;
        }
        try
        {
            handlers(new ActionContext(this, phase, value));
        }
        catch (Exception exception)
        {
            Log.Error($"A {phase} handler of input action '{FullName}' failed: {exception}");
        }
    }

    private void ClearValue()
    {
        value = previousValue = Vector2.Zero;
        valueFromDelta = false;
        inProgress = false;
    }

    private void CheckFits(ActionBinding binding, string bindingAt)
    {
        var read = binding.Control.Value;
        string field = binding.IsComposite ? bindingAt : bindingAt + ".path";
        string what = binding.IsComposite ? "a composite" : $"\"{binding.Path}\"";
        if (valueType == ActionValueType.Vector2 && read != ControlValue.Vector2)
        {
            throw new ArgumentException($"the Vector2 action '{name}' needs 2D controls (such as \"Keyboard/WASD\", \"Gamepad/LeftStick\" or a composite), but {what} is a {Describe(read)}", field);
        }
        if (valueType == ActionValueType.Float && read == ControlValue.Vector2)
        {
            throw new ArgumentException($"the {(kind == ActionKind.Button ? "button" : "float")} action '{name}' needs button or analog controls, but {what} reads 2D values", field);
        }
    }

    private static string Describe(ControlValue read) => read == ControlValue.Button ? "button" : "analog control";
}
