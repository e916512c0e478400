using System.Globalization;
using System.Numerics;

namespace Derrick.Tests.Inputs;

/// <summary>Writes down every notification of the actions it listens to, as "Action Phase x,y".</summary>
internal sealed class ActionRecorder
{
    public List<string> Lines { get; } = new();

    public ActionRecorder Listen(GameAction action)
    {
        action.Started += Record;
        action.Performed += Record;
        action.Canceled += Record;
        return this;
    }

    /// <summary>What was recorded since the last call.</summary>
    public string[] Take()
    {
        var lines = Lines.ToArray();
        Lines.Clear();
        return lines;
    }

    public static string Format(Vector2 value) =>
        string.Create(CultureInfo.InvariantCulture, $"{value.X:0.##},{value.Y:0.##}");

    private void Record(ActionContext context) =>
        Lines.Add($"{context.Action.Name} {context.Phase} {Format(context.ReadVector2())}");
}
