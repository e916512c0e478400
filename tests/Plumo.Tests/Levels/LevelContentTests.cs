/*
 * Checks level assets as content: that the shipped state machine loads complete and working, and
 * that validation points at the file and field of a broken asset. The first test reads the shipped
 * folder, the second a temporary folder of assets that are broken or refer to broken ones.
 */
using Derrick;
using Plumo.Levels;
using Plumo.Levels.Multi;
using Plumo.Tests.Utils;
using Plumo.Utils.States;

namespace Plumo.Tests.Levels;

public sealed class LevelContentTests
{
    [Fact]
    public void The_shipped_level_machine_holds_every_level_state_tied_back_to_it()
    {
        using var host = new HeadlessHost(contentRoot: SourceTree.ShippedContent);

        // The whole folder is checked by the game's tests, which know the game's own asset types.
        var machine = Assets.Load<StateMachine>("Levels/LevelStateMachine")!;

        // Order counts here, since the two sequences are compared item by item.
        Assert.Equal(
            [typeof(LoadedState), typeof(StartState), typeof(PauseState), typeof(ResumeState), typeof(WinState), typeof(LoseState), typeof(NextLevelState)],
            machine.States.Select(s => s.GetType()));
        Assert.All(machine.States, s => Assert.Same(machine, s.Machine));
        Assert.True(machine.GetState<PauseState>()!.changeTimeScale);

        var levels = machine.GetState<NextLevelState>()!.levelUpgrade!;
        // Read first because entering the next-level state raises the upgrade by one, whatever
        // level it stands at.
        int before = levels.Level;
        Assert.True(machine.Active<NextLevelState>());
        Assert.Equal(before + 1, levels.Level);
    }

    [Fact]
    public void Broken_level_content_names_the_file_and_field_at_fault()
    {
        using var content = new ContentFolder();
        content.WriteAsset("Flow", "Plumo.Utils.States.StateMachine", """{ "states": ["Start", null] }""");
        content.WriteAsset("Start", "Plumo.Levels.StartState", """{ "machine": "Flow" }""");
        content.WriteAsset("Orphan", "Plumo.Levels.WinState", "{}");
        // Next lacks its levelUpgrade, and Good fails at states[0] because it holds Next. In the
        // same way Flow fails on its null entry and takes Start down through the machine
        // reference.
        content.WriteAsset("Next", "Plumo.Levels.NextLevelState", """{ "machine": "Good" }""");
        content.WriteAsset("Good", "Plumo.Utils.States.StateMachine", """{ "states": ["Next"] }""");
        content.WriteAsset("Changer", "Plumo.Levels.Multi.LevelSceneChanger", """{ "isAsyncLoad": true }""");
        using var host = new HeadlessHost(contentRoot: content.Root);

        var errors = Assets.ValidateAll();

        // "Good" and "Start" are sound themselves but refer to a broken asset, so they are rejected with it.
        Assert.Equal(
            [("Changer", "loadingScene"), ("Flow", "states"), ("Good", "states[0]"), ("Next", "levelUpgrade"), ("Orphan", "machine"), ("Start", "machine")],
            errors
                    .Select(e => (Path.ChangeExtension(e.File, null), e.Field.Replace("fields.", "")))
                .Order());
        // An asset that failed validation loads as null.
        Assert.Null(Assets.Load<LevelSceneChanger>("Changer"));
    }
}
