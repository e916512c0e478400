using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Authoring;

/// <summary>
/// The bought worker: a figure in overalls and a hard hat that walks on the field, with its name and flag
/// floating over its head. It is also the template the player's restore copies.
/// </summary>
public static class WorkerTemplate
{
    public const string ModelPath = "Models/OilWorker";
    public const string AnimatorPath = "Animations/WorkerAnimator";
    public const string FlagsPath = "Sprites/Flags";

    // A shade slower than the player, so a following crowd trails a little instead of bunching on the carrier.
    private const float WalkSpeed = 6.5f;
    private const float Acceleration = 20f;
    // Stops short of the player, but within touching: the contact zone plus the player's own collider reach
    // past the stopping distance, so a worker walking up to a player standing still still meets them.
    private const float StoppingDistance = 0.9f;
    private const float AgentRadius = 0.45f;
    private const float ContactRadius = 0.7f;
    private const float LabelHeight = 2.45f;
    private const float LabelSize = 0.42f;

    public static SceneObject Create()
    {
        var worker = SceneObject.CreateTemplate(FieldContent.WorkerTemplate);
        var (agent, animator, _) = Figure(worker, Tags.Worker, WalkSpeed);
        agent.StoppingDistance = StoppingDistance;

        var oilWorker = worker.AddComponent<OilWorker>();
        oilWorker.navAgent = agent;
        oilWorker.animator = animator;

        AddNameLabel(worker);
        return worker;
    }

    /// <summary>
    /// The walking figure the field's workers share, on <paramref name="root"/> tagged <paramref name="tag"/>: a
    /// navigation agent, a contact zone whose body lets fixed zones hear it, the model the walk animates, a
    /// shadow and the animator; the model is handed back for what rides on it.
    /// </summary>
    public static (NavigationAgent Agent, Animator Animator, Transform Model) Figure(SceneObject root, string tag, float speed)
    {
        root.Tag = tag;
        var agent = root.AddComponent<NavigationAgent>();
        agent.Speed = speed;
        agent.Acceleration = Acceleration;
        agent.Radius = AgentRadius;

        var contact = root.AddComponent<SphereCollider>();
        contact.Center = new Vector3(0f, 0.9f, 0f);
        contact.Radius = ContactRadius;
        contact.IsTrigger = true;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        // The walk animates "Model"; the figure inside it is turned to face the worker's forward.
        var model = new SceneObject("Model", root.Transform);
        var figure = new SceneObject("Figure", model.Transform);
        figure.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Assets.Load<Model>(ModelPath)?.AddParts(figure.Transform);
        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.6f;
        shadow.Opacity = 0.45f;

        var animator = root.AddComponent<Animator>();
        animator.Controller = Assets.Load<AnimatorController>(AnimatorPath);
        return (agent, animator, model.Transform);
    }

    /// <summary>The worker's name and flag over its head, given by a nominator.</summary>
    public static void AddNameLabel(SceneObject worker)
    {
        var labelObject = new SceneObject("Name Label", worker.Transform);
        labelObject.Transform.LocalPosition = new Vector3(0f, LabelHeight, 0f);
        var label = labelObject.AddComponent<WorldLabel>();
        label.FontSize = LabelSize;
        label.Bold = true;
        label.SpriteSheet = Assets.Load<SpriteSheet>(FlagsPath);
        FieldLabels.Name(label);

        var nominator = worker.AddComponent<PlayerNominator>();
        nominator.nameTextObjects = [label];
        nominator.definitions = Assets.Load<WorkerNames>(FieldContent.WorkerNames)?.definitions.ToArray() ?? [];
    }
}
