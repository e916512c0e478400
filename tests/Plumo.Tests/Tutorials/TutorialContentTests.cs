/*
 * Writes tutorial and step assets as JSON into a content folder, opens a headless host on it and
 * checks how they load and validate. The links between a tutorial and its steps are the main
 * concern: listing a step claims it, and a list with a gap or another tutorial's step is reported.
 * Each test writes its assets before it creates the host, and the host is disposed at the end of
 * the test, ahead of the folder.
 */
using Derrick;
using Plumo.Tests.Utils;
using Plumo.Tutorials;

namespace Plumo.Tests.Tutorials;

public sealed class TutorialContentTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_tutorial_and_its_steps_load_from_content_and_steps_it_lists_belong_to_it()
    {
        content.WriteAsset("Tutorials/Intro", "Plumo.Tutorials.Tutorial", """
            { "skipped": false, "savePerStates": true, "steps": ["Tutorials/Walk", "Tutorials/Collect"] }
            """);
        content.WriteAsset("Tutorials/Walk", "Plumo.Tutorials.Step", """{ "tutorial": "Tutorials/Intro", "Id": "walk" }""");
        content.WriteAsset("Tutorials/Collect", "Plumo.Tutorials.Step", """{ "hasProgress": true, "progressCount": 5 }""");
        using var host = new HeadlessHost(contentRoot: content.Root);

        var intro = Assets.Load<Tutorial>("Tutorials/Intro")!;
        var collect = Assets.Load<Step>("Tutorials/Collect")!;

        Assert.Empty(Assets.ValidateAll());
        Assert.Equal(["Walk", "Collect"], intro.Steps.Select(s => s.Name));
        // Collect's own JSON names no tutorial, so this link comes from Intro's list.
        Assert.Same(intro, collect.Tutorial);
        Assert.Equal(("walk", 5, 10), (intro.Steps[0].Id, collect.progressCount, new Step().progressCount));

        // Index 1 makes Collect the current step. Progress 5 then meets its count of 5 and
        // advances the index to 2, the number of steps, which means done.
        SettingsStore.SetInt(Tutorial.TutorialDoneKey, 1);
        collect.Progress = 5;
        Assert.True(intro.IsDone);
    }

    [Theory]
    [InlineData("""{ "steps": ["Tutorials/Walk", null] }""", "steps[1]")]
    [InlineData("""{ "steps": ["Tutorials/Walk", "Tutorials/Foreign"] }""", "belongs to tutorial 'Other'")]
    public void A_tutorial_listing_no_step_or_another_tutorials_step_is_broken_content(string fields, string expected)
    {
        content.WriteAsset("Tutorials/Intro", "Plumo.Tutorials.Tutorial", fields);
        content.WriteAsset("Tutorials/Other", "Plumo.Tutorials.Tutorial", """{ "steps": [] }""");
        content.WriteAsset("Tutorials/Walk", "Plumo.Tutorials.Step", "{}");
        content.WriteAsset("Tutorials/Foreign", "Plumo.Tutorials.Step", """{ "tutorial": "Tutorials/Other" }""");
        using var host = new HeadlessHost(contentRoot: content.Root);

        var errors = Assets.ValidateAll();

        // Other, Walk and Foreign are written too, but the one error must name the tutorial that
        // holds the bad list.
        var error = Assert.Single(errors, e => e.File.Contains("Intro"));
        Assert.Contains(expected, error.ToString());
    }
}
