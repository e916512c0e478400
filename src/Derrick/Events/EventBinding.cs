namespace Derrick;

/// <summary>
/// One entry of a bound event: a target (a component or a data asset), the public operation to call on it and,
/// optionally, a constant argument handed to a one-parameter operation.
/// </summary>
/// <remarks>
/// The fields are authored so copying an object template copies the binding and points a target inside the
/// copied tree at the copy's own component.
/// </remarks>
public sealed class EventBinding
{
    [Authored] private object? target;
    [Authored] private string operation = "";
    [Authored] private object? argument;
    [Authored] private bool hasArgument;

    // For copying.
    private EventBinding()
    {
    }

    internal EventBinding(object target, string operation, bool hasArgument, object? argument)
    {
        this.target = target;
        this.operation = operation;
        this.hasArgument = hasArgument;
        this.argument = argument;
    }

    public object Target => target!;

    public string Operation => operation;

    public bool HasArgument => hasArgument;

    public object? Argument => argument;

    public override string ToString()
    {
        string targetName = target switch
        {
            DataAsset asset => asset.ToString(),
            Component component => component.ToString(),
            _ => "(none)",
        };
        return hasArgument ? $"{targetName}.{operation}({FormatArgument(argument)})" : $"{targetName}.{operation}";
    }

    internal static string FormatArgument(object? value) => value switch
    {
        null => "null",
        string text => $"\"{text}\"",
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
