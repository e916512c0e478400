using Derrick;
using Plumo.Crudemont;
using Plumo.Tutorials;

namespace Crudemont.Tests.TutorialSteps;

/// <summary>Tutorials made in code, as content would author them; the stored index says where the player is.</summary>
internal static class TestTutorial
{
    /// <summary>A tutorial of steps named <paramref name="stepNames"/> whose stored index is <paramref name="index"/>.</summary>
    public static Plumo.Tutorials.Tutorial At(int index, params string[] stepNames)
    {
        var tutorial = new Plumo.Tutorials.Tutorial { Name = "Game", savePerStates = true };
        foreach (var name in stepNames)
        {
            var step = new Step { Name = name };
            step.Initialize(tutorial);
            tutorial.AddStep(step);
        }
        tutorial.Index = index;
        return tutorial;
    }

    /// <summary>Places a step component on <paramref name="step"/>; it is created, and may start its step, before this returns.</summary>
    public static T Place<T>(Step step, Action<T>? setUp = null) where T : StepBehaviour, new() =>
        Spawn.Component<T>(step.Name, s =>
        {
            s.step = step;
            setUp?.Invoke(s);
        });

    /// <summary>A guide arrow with its picture, which checks its length before the first frame.</summary>
    public static DirectionalSequenceOfArrow Arrow()
    {
        var arrowObject = new SceneObject("Arrow");
        var picture = new SceneObject("Picture", arrowObject.Transform);
        var sprite = picture.AddComponent<SpriteRenderer>();
        sprite.Size = new System.Numerics.Vector2(1.2f, 1f);
        var arrow = arrowObject.AddComponent<DirectionalSequenceOfArrow>();
        arrow.arrowSprite = sprite;
        return arrow;
    }

    /// <summary>A bare scene object standing at <paramref name="position"/>, for an arrow to point at.</summary>
    public static Transform Spot(string name, System.Numerics.Vector3 position)
    {
        var place = new SceneObject(name);
        place.Transform.Position = position;
        return place.Transform;
    }
}
