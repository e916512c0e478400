using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// The hired hauler: a worker's figure in a high-visibility vest, with his stack hanging behind his back and
/// his name and flag over his head. His stack limit and speed come from the upgrade his crew hands him.
/// </summary>
public static class HaulerTemplate
{
    // The speed of a hauler without the upgrade's; the upgrade sets it each frame.
    private const float BaseSpeed = 4.5f;
    // Close enough that he stands well inside a 3-unit pad.
    private const float StoppingDistance = 0.2f;
    // Lower on the back than the player's, for the smaller figure.
    private static readonly Vector3 StackBase = new(0f, 0.8f, -0.6f);
    // Lime, where the workers wear orange.
    private static readonly Color Vest = new(0.70f, 0.95f, 0.15f);
    private static readonly Color Stripe = new(0.95f, 0.95f, 0.85f);

    public static SceneObject Create()
    {
        var root = SceneObject.CreateTemplate(FieldContent.HaulerTemplate);
        var (agent, animator, model) = WorkerTemplate.Figure(root, Tags.Hauler, BaseSpeed);
        agent.StoppingDistance = StoppingDistance;

        // The vest tells him from the workers who follow the player; it rides on the walking model.
        Part("Vest", model, MeshShape.Box, new Vector3(0f, 1.15f, 0f), new Vector3(0.62f, 0.55f, 0.42f), Vest);
        Part("Vest Stripe", model, MeshShape.Box, new Vector3(0f, 1.05f, 0f), new Vector3(0.64f, 0.08f, 0.44f), Stripe);

        var stackBase = new SceneObject("Barrel Stack", root.Transform);
        stackBase.Transform.LocalPosition = StackBase;

        var hauler = root.AddComponent<Hauler>();
        hauler.navAgent = agent;
        hauler.animator = animator;
        hauler.barrelStackPositionRef = stackBase.Transform;

        WorkerTemplate.AddNameLabel(root);
        return root;
    }
}
