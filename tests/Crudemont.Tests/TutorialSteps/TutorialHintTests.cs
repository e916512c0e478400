/*
 * Starts the real field at different stored tutorial indexes and reads the hint texts whose
 * objects are active. ShownHints collects them, and Assert.Single on its result fails both when no
 * hint is shown and when two overlap.
 */
using System.Numerics;
using Crudemont.Tests.Field;
using Derrick;
using Plumo.Tutorials;

namespace Crudemont.Tests.TutorialSteps;

/// <summary>The words the real field's tutorial shows at the bottom of the screen, one line for the running step.</summary>
public sealed class TutorialHintTests : DataDirectoryTest
{
    [Fact]
    public void A_new_player_is_told_the_keys_and_the_drag_and_moving_brings_the_next_steps_words()
    {
        using var game = new FieldPlayer(data.Path);
        game.TapToPlay();
        var move = Assert.Single(ShownHints());
        Assert.Contains("W A S D", move);
        Assert.Contains("arrow keys", move);
        Assert.Contains("drag", move);

        // Stopping within 0.3 of a point 1.5 away means at least 1.2 units walked, which is enough
        // to finish the moving step.
        game.WalkTo(game.Position + new Vector3(0f, 0f, 1.5f), within: 0.3f);

        var gather = Assert.Single(ShownHints());
        Assert.Contains("workers", gather);
        Assert.DoesNotContain("W A S D", gather);
        Assert.Empty(log.Problems);
    }

    [Theory]
    [InlineData(2, "orange pad")]
    [InlineData(3, "blue pad")]
    [InlineData(4, "green pad")]
    [InlineData(5, "city")]
    public void Each_later_step_says_where_to_go(int storedIndex, string words)
    {
        using var game = new FieldPlayer(data.Path, () => SettingsStore.SetInt(Tutorial.TutorialDoneKey, storedIndex));

        Assert.Contains(words, Assert.Single(ShownHints()));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_finished_tutorial_shows_no_words()
    {
        using var game = new FieldPlayer(data.Path, () => SettingsStore.SetInt(Tutorial.TutorialDoneKey, 6));

        Assert.Empty(ShownHints());
        // All six hints exist but are inactive, so the empty result above does not come from hints
        // that were never built.
        Assert.Equal(6, SceneObject.FindComponents<ShowDuringStep>(includeInactive: true).Length);
    }

    /// <summary>
    /// A hint counts as shown only if its parents are active too; its words come from the UIText on
    /// it or below it.
    /// </summary>
    private static string[] ShownHints() => SceneObject.FindComponents<ShowDuringStep>()
        .Where(hint => hint.SceneObject.ActiveInHierarchy)
        .Select(hint => hint.GetComponentInChildren<UIText>()!.Text)
        .ToArray();
}
