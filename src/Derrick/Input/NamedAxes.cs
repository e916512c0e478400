using System.Collections.Immutable;
namespace Derrick;

/// <summary>
/// The named key axes: "Horizontal" (right arrow or D positive, left arrow or A negative) and "Vertical" (up
/// arrow or W positive, down arrow or S negative). The raw value is -1, 0 or 1, and 0 while opposite keys are
/// both held; the smoothed value ramps towards it over a third of a second and drops to zero at once when the
/// direction reverses, so a turn never drifts backwards first.
/// </summary>
internal sealed class NamedAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private const float RampPerSecond = 3f;

    private static readonly ImmutableArray<AxisKeys> Definitions =
    [
        new(Horizontal, Key.RightArrow, Key.D, Key.LeftArrow, Key.A),
        new(Vertical, Key.UpArrow, Key.W, Key.DownArrow, Key.S),
    ];

    private readonly float[] raw = new float[Definitions.Length];
    private readonly float[] smoothed = new float[Definitions.Length];
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    public void Advance(ButtonStates keys, float deltaSeconds)
    {
        float step = RampPerSecond * deltaSeconds;
        for (int i = 0; i < Definitions.Length; i++)
        {
            var axis = Definitions[i];
            float target = Held(keys, axis.Positive, axis.PositiveAlternative) - Held(keys, axis.Negative, axis.NegativeAlternative);
            raw[i] = target;
            float current = smoothed[i];
            if (current * target < 0f)
            {
                current = 0f;
            }
            smoothed[i] = current < target ? MathF.Min(current + step, target) : MathF.Max(current - step, target);
        }
    }

    public float Raw(string name) => TryIndexOf(name, out int index) ? raw[index] : 0f;

    public float Smoothed(string name) => TryIndexOf(name, out int index) ? smoothed[index] : 0f;

    public void Reset()
    {
        Array.Clear(raw);
        Array.Clear(smoothed);
        reportedUnknown.Clear();
    }

    private bool TryIndexOf(string name, out int index)
    {
        for (index = 0; index < Definitions.Length; index++)
        {
            if (string.Equals(Definitions[index].Name, name, StringComparison.Ordinal))
            {
                return true;
            }
        }
        // Once per name: callers ask every frame.
        if (reportedUnknown.Add(name ?? ""))
        {
            Log.Error($"There is no input axis named '{name}'; the axes are \"{Horizontal}\" and \"{Vertical}\".");
        }
        return false;
    }

    private static float Held(ButtonStates keys, Key key, Key alternative) =>
        keys.IsHeld((int)key) || keys.IsHeld((int)alternative) ? 1f : 0f;

    private readonly record struct AxisKeys(string Name, Key Positive, Key PositiveAlternative, Key Negative, Key NegativeAlternative);
}
