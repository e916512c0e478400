namespace Derrick;

/// <summary>Argument checks shared by the engine's tuning setters, with messages that name the setting.</summary>
internal static class Checked
{
    public static float NonNegative(float value, string name) =>
        value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is a finite value of 0 or more.");

    public static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is a positive finite value.");

    public static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is a finite value.");

    /// <param name="kind">What the value should be, with its article ("a mesh shape").</param>
    public static T Defined<T>(T value, string kind) where T : struct, Enum =>
        Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"Not {kind}.");
}
