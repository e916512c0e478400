/*
 * Checks how an ActionSet is built from JSON content, both when it is sound and when it is broken.
 * Each test writes an asset into a temporary content folder and loads it through Assets, which the
 * host was started to serve from that folder. The sound case compares the maps, actions and
 * bindings that come out, including defaults for omitted fields. The broken cases expect a null
 * result, one logged error, and one validation error that points to the exact field.
 */
using Derrick.Tests.DataAssets;

namespace Derrick.Tests.Inputs;

public sealed class ActionContentTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly HeadlessHost host;

    public ActionContentTests()
    {
        // Built here and not in a field initializer, because it needs the root of the content
        // folder, and an initializer cannot read another instance field.
        host = new HeadlessHost(contentRoot: content.Root);
    }

    public void Dispose()
    {
        // The host goes first, so the folder it was pointed at still exists while it shuts down.
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void A_set_loads_its_maps_actions_and_bindings_from_content()
    {
        // Only the asset's fields are given here; the type is a separate argument. The second
        // binding names just two directions, since a composite does not need all four.
        content.WriteAsset("Input/Game", "ActionSet", """
            { "maps": [
              { "name": "Player", "actions": [
                { "name": "Move", "kind": "Value", "valueType": "Vector2",
                  "bindings": [ { "path": "Keyboard/Arrows" }, { "up": "Keyboard/W", "left": "Keyboard/Q" } ] },
                { "name": "Fire" } ] },
              { "name": "Menu", "actions": [] } ] }
            """);

        var set = Assets.Load<ActionSet>("Input/Game")!;

        Assert.Equal(["Player", "Menu"], set.Maps.Select(m => m.Name));
        var move = set.FindAction("Player/Move")!;
        // Loading does not enable anything: an action stays Disabled until its map or set is
        // enabled.
        Assert.Equal((ActionKind.Value, ActionValueType.Vector2, ActionPhase.Disabled), (move.Kind, move.ValueType, move.Phase));
        // A composite has no single path, so its Path is empty and IsComposite tells it apart.
        Assert.Equal(["Keyboard/Arrows", ""], move.Bindings.Select(b => b.Path));
        Assert.True(move.Bindings[1].IsComposite);
        var fire = set.FindAction("Fire")!;
        // With "kind" and "bindings" omitted, Fire becomes a button without bindings, which is
        // valid.
        Assert.Equal((ActionKind.Button, 0), (fire.Kind, fire.Bindings.Count));
    }

    /// <summary>
    /// Indices in the field paths count from zero; the Joystick row puts the fault in the second
    /// action, so it must report actions[1]. For duplicate names the later entry is blamed. A
    /// binding with neither path nor directions, or with both, is reported at "path", while a
    /// composite on an action that is not 2D is reported at the binding as a whole, as no single
    /// direction is wrong.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSets => new()
    {
        // the "maps" array, the field at fault under "fields.", text of the message
        {
            """[ { "name": "P", "actions": [ { "name": "Jump", "bindings": [ { "path": "Keyboard/Spcae" } ] } ] } ]""",
            "maps[0].actions[0].bindings[0].path", "\"Keyboard/Spcae\": Keyboard has no control named 'Spcae'"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "Jump", "bindings": [ { "path": "Mouse/Space" } ] } ] } ]""",
            "maps[0].actions[0].bindings[0].path", "Mouse has no control named 'Space'; it has LeftButton, RightButton"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "A", "bindings": [] }, { "name": "Jump", "bindings": [ { "path": "Joystick/Fire" } ] } ] } ]""",
            "maps[0].actions[1].bindings[0].path", "\"Joystick/Fire\" names no device"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "Jump", "bindings": [ { } ] } ] } ]""",
            "maps[0].actions[0].bindings[0].path", "a binding needs a path, or up / down / left / right"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "Move", "kind": "Value", "valueType": "Vector2", "bindings": [ { "up": "Keyboard/W", "down": "Gamepad/LeftStick" } ] } ] } ]""",
            "maps[0].actions[0].bindings[0].down", "a composite direction is a button or analog control, but \"Gamepad/LeftStick\" is 2D"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "Move", "kind": "Value", "valueType": "Vector2", "bindings": [ { "path": "Keyboard/Space", "up": "Keyboard/W" } ] } ] } ]""",
            "maps[0].actions[0].bindings[0].path", "either a path or up / down / left / right"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "Move", "kind": "Value", "valueType": "Vector2", "bindings": [ { "path": "Keyboard/Space" } ] } ] } ]""",
            "maps[0].actions[0].bindings[0].path", "the Vector2 action 'Move' needs 2D controls"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "Click", "bindings": [ { "path": "Mouse/Position" } ] } ] } ]""",
            "maps[0].actions[0].bindings[0].path", "the button action 'Click' needs button or analog controls"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "Zoom", "kind": "Value", "bindings": [ { "up": "Keyboard/W" } ] } ] } ]""",
            "maps[0].actions[0].bindings[0]", "but a composite reads 2D values"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "Click", "valueType": "Vector2" } ] } ]""",
            "maps[0].actions[0].valueType", "the button action 'Click' has a float value"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "Jump" }, { "name": "Jump" } ] } ]""",
            "maps[0].actions[1].name", "the map 'P' already has an action named 'Jump'"
        },
        {
            """[ { "name": "P" }, { "name": "P" } ]""",
            "maps[1].name", "another action map is already named 'P'"
        },
        {
            """[ { "name": "P", "actions": [ { "name": "Run/Walk" } ] } ]""",
            "maps[0].actions[0].name", "contains '/'"
        },
        {
            """[ { "actions": [] } ]""",
            "maps[0].name", "an action map needs a name"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenSets))]
    public void Broken_sets_are_content_errors_naming_the_file_the_field_and_what_was_expected(string maps, string field, string message)
    {
        // With two dollar signs only double braces interpolate, so the single braces remain plain
        // JSON.
        content.WriteAsset("Input/Broken", "ActionSet", $$"""{ "maps": {{maps}} }""");
        using var log = new LogCapture();

        // Bad content gives null and a logged error, not an exception.
        Assert.Null(Assets.Load<ActionSet>("Input/Broken"));

        // Validation goes over the content by itself and returns its findings, so the fault is
        // reported even though the load has already failed.
        var error = Assert.Single(Assets.ValidateAll());
        Assert.Equal(("Input/Broken.json", "fields." + field), (error.File, error.Field));
        Assert.StartsWith("rejected by ActionSet.OnLoaded: ", error.Message);
        Assert.Contains(message, error.Message);
        // Read after both the load and the validation, so a single entry means the fault was
        // logged only once.
        Assert.Contains(message, Assert.Single(log.Errors));
    }
}
