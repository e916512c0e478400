namespace Derrick;

/// <summary>
/// One way to drive an action: an input path ("Keyboard/Space", "Gamepad/LeftStick"), or a 2D composite of
/// up / down / left / right paths to buttons or analog controls, read as (right − left, up − down).
/// </summary>
public sealed class ActionBinding
{
    [Authored] private string path = "";
    [Authored] private string up = "";
    [Authored] private string down = "";
    [Authored] private string left = "";
    [Authored] private string right = "";

    internal ActionBinding()
    {
    }

    /// <summary>The input path; empty for a composite.</summary>
    public string Path => path ?? "";

    public bool IsComposite => Path.Length == 0;

    internal InputControl Control { get; private set; } = null!;

    /// <summary>Turns the paths into a control; on failure names the field at fault and the problem.</summary>
    internal bool TryCompile(out string field, out string problem)
    {
        bool hasDirections = !IsEmpty(up) || !IsEmpty(down) || !IsEmpty(left) || !IsEmpty(right);
        if (!IsComposite)
        {
            field = nameof(path);
            if (hasDirections)
            {
                problem = "a binding has either a path or up / down / left / right (a composite), not both";
                return false;
            }
            if (!ControlPaths.TryParse(path, out var control, out problem))
            {
                return false;
            }
            Control = control;
            return true;
        }
        if (!hasDirections)
        {
            field = nameof(path);
            problem = "a binding needs a path, or up / down / left / right paths for a 2D composite";
            return false;
        }
        if (TryDirection(up, nameof(up), out var upControl, out field, out problem)
            && TryDirection(down, nameof(down), out var downControl, out field, out problem)
            && TryDirection(left, nameof(left), out var leftControl, out field, out problem)
            && TryDirection(right, nameof(right), out var rightControl, out field, out problem))
        {
            Control = new InputControl(upControl, downControl, leftControl, rightControl);
            return true;
        }
        return false;
    }

    private static bool TryDirection(string? direction, string name, out InputControl? control, out string field, out string problem)
    {
        control = null;
        field = name;
        problem = "";
        if (IsEmpty(direction))
        {
            return true;
        }
        if (!ControlPaths.TryParse(direction, out var parsed, out problem))
        {
            return false;
        }
        if (parsed.Value == ControlValue.Vector2)
        {
            problem = $"a composite direction is a button or analog control, but \"{direction}\" is 2D";
            return false;
        }
        control = parsed;
        return true;
    }

    private static bool IsEmpty(string? text) => string.IsNullOrEmpty(text);
}
