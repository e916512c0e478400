using Plumo.Tutorials;

namespace Crudemont.Tests.Buyables;

/// <summary>A tutorial of one step, made in code, at its start (the store holds no index yet).</summary>
internal static class TestTutorial
{
    public static Tutorial Unfinished()
    {
        var tutorial = new Tutorial { Name = "Intro" };
        var step = new Step { Name = "Walk" };
        step.Initialize(tutorial);
        tutorial.AddStep(step);
        return tutorial;
    }
}
