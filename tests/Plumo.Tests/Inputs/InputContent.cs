using System.Globalization;
using System.Numerics;
using Derrick;
using Derrick.Backend;
using Plumo.Inputs;
using Plumo.Tests.Utils;

namespace Plumo.Tests.Inputs;

/// <summary>
/// A running engine with an action set on disk: a key and stick map, and a touch map whose contact also takes the
/// left mouse button. Strategy and table assets are written next to it by the tests.
/// </summary>
internal sealed class InputContent : IDisposable
{
    public const string ControlsPath = "Input/Controls";

    private const string Controls = """
        {
          "maps": [
            {
              "name": "Player",
              "actions": [
                { "name": "Move", "kind": "Value", "valueType": "Vector2", "bindings": [ { "path": "Keyboard/WASD" } ] },
                { "name": "Throttle", "bindings": [ { "path": "Gamepad/RightTrigger" } ] }
              ]
            },
            {
              "name": "Touch",
              "actions": [
                { "name": "Contact", "bindings": [ { "path": "Touch/Primary/Contact" }, { "path": "Mouse/LeftButton" } ] },
                { "name": "Position", "kind": "PassThrough", "valueType": "Vector2", "bindings": [ { "path": "Touch/Primary/Position" } ] },
                { "name": "Delta", "kind": "Value", "valueType": "Vector2", "bindings": [ { "path": "Touch/Primary/Delta" } ] }
              ]
            }
          ]
        }
        """;

    private readonly ContentFolder folder = new();

    public InputContent()
    {
        folder.WriteAsset(ControlsPath, "Derrick.ActionSet", Controls);
        Host = new HeadlessHost(contentRoot: folder.Root);
    }

    public HeadlessHost Host { get; }

    public static string OtherPlatforms => string.Join(", ", Enum.GetValues<PlatformId>().Where(p => p != AppInfo.Platform).Select(p => $"\"{p}\""));

    public static string CurrentPlatform => $"\"{AppInfo.Platform}\"";

    public ActionSet ActionSet => Assets.Load<ActionSet>(ControlsPath)!;

    public void Write(string path, string type, string fields) => folder.WriteAsset(path, type, fields);

    /// <summary>A keyboard strategy on Player/Move, or on another action of the Player map.</summary>
    public KeyboardMovementInputStrategy Keys(string path = "Input/Keys", string action = "Move")
    {
        Write(path, "Plumo.Inputs.KeyboardMovementInputStrategy",
            $$"""{ "inputActionAsset": "{{ControlsPath}}", "actionMapName": "Player", "movementActionName": "{{action}}" }""");
        return Assets.Load<KeyboardMovementInputStrategy>(path)!;
    }

    /// <summary>A joystick strategy on the Touch map with the given extra fields (a JSON object body).</summary>
    public JoystickMovementInputStrategy Joystick(string extraFields = "", string path = "Input/Joystick")
    {
        string extra = extraFields.Length > 0 ? ", " + extraFields : "";
        Write(path, "Plumo.Inputs.JoystickMovementInputStrategy", $$"""
            { "inputActionAsset": "{{ControlsPath}}", "actionMapName": "Touch", "touchContactActionName": "Contact",
              "touchPositionActionName": "Position", "touchDeltaActionName": "Delta"{{extra}} }
            """);
        return Assets.Load<JoystickMovementInputStrategy>(path)!;
    }

    /// <summary>A table with one row per (strategy path or "", platforms as JSON strings).</summary>
    public InputsByPlatformTable Table(string path, params (string Strategy, string Platforms)[] rows)
    {
        var entries = rows.Select(r =>
            $$"""{ "inputStrategy": {{(r.Strategy.Length == 0 ? "null" : $"\"{r.Strategy}\"")}}, "runtimePlatforms": [ {{r.Platforms}} ] }""");
        Write(path, "Plumo.Inputs.InputsByPlatformTable", $$"""{ "inputStrategies": [ {{string.Join(", ", entries)}} ] }""");
        return Assets.Load<InputsByPlatformTable>(path)!;
    }

    /// <summary>A movement holder fed by <paramref name="strategyPath"/> on every platform, enabled at once.</summary>
    public InputMovement Movement(string strategyPath)
    {
        var table = Table(strategyPath + "Table", (strategyPath, CurrentPlatform));
        return Spawn.Component<InputMovement>("mover", m => m.inputsByPlatform = table);
    }

    /// <summary>One frame with the first finger down at (x, y).</summary>
    public void Finger(float x, float y, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        InputFeed.SetTouch(0, new Vector2(x, y));
        Host.RunFrame(frameTime);
    }

    /// <summary>One frame in which the first finger lifts.</summary>
    public void Lift(float frameTime = HeadlessHost.DefaultFrameTime)
    {
        InputFeed.LiftTouch(0);
        Host.RunFrame(frameTime);
    }

    public void Dispose()
    {
        Host.Dispose();
        folder.Dispose();
    }

    public static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.###},{v.Y:0.###}");
}
