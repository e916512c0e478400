using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using static Crudemont.Authoring.ScenePieces;

namespace Crudemont.Authoring;

/// <summary>
/// The worker inside a pump: a hard-hatted figure on a soft shadow that hugs a petrol barrel while it delivers,
/// walking an arc that swells out and back in.
/// </summary>
public static class PumpWorkerTemplate
{
    public const string AnimatorPath = "Animations/PumpWorkerAnimator";

    public static SceneObject Create()
    {
        var root = SceneObject.CreateTemplate("Pump Worker");
        var worker = root.AddComponent<WorkerInMachine>();
        // A smooth bump: straight out of the door, widest halfway, straight into the base.
        worker.movementCurve = new Curve(new Keyframe(0f, 0f, 0f, MathF.PI), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -MathF.PI, 0f));

        // The walk clips animate "Model"; the figure inside it is turned to face the worker's forward.
        var model = new SceneObject("Model", root.Transform);
        var figure = new SceneObject("Figure", model.Transform);
        figure.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Assets.Load<Model>(WorkerTemplate.ModelPath)?.AddParts(figure.Transform);

        var barrel = Part("Carried Barrel", model.Transform, MeshShape.Cylinder, new Vector3(0f, 1.05f, 0.55f), new Vector3(0.62f, 0.42f, 0.62f), BarrelTemplate.CrudeBody);
        Part("Band", barrel.Transform, MeshShape.Cylinder, Vector3.Zero, new Vector3(1.04f, 0.12f, 1.04f), BarrelTemplate.CrudeRim);
        Part("Lid", barrel.Transform, MeshShape.Cylinder, new Vector3(0f, 1f, 0f), new Vector3(0.86f, 0.04f, 0.86f), BarrelTemplate.CrudeRim);
        barrel.SetActive(false);
        worker.barrel = barrel;

        var animator = root.AddComponent<Animator>();
        animator.Controller = Assets.Load<AnimatorController>(AnimatorPath);
        worker.animator = animator;

        var shadow = root.AddComponent<BlobShadow>();
        shadow.Radius = 0.7f;
        shadow.Opacity = 0.45f;
        return root;
    }
}
