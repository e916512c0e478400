using System.Numerics;
using Derrick;
using Plumo.Characters;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Authoring;

/// <summary>
/// The player placed on the field: the figure on a rigid body and capsule, walked by the joystick, with the
/// barrel stack hanging behind its back and the stack's count floating over its head.
/// </summary>
public static class PlayerCharacter
{
    public const string Name = "Player";

    // The stack's base sits behind the back at about hip height; the figure faces +Z.
    private static readonly Vector3 StackBase = new(0f, 0.9f, -0.7f);
    private static readonly Color LabelColor = new(1f, 0.93f, 0.45f);
    /// <summary>
    /// A walk blocked head-on turns towards an end of the obstacle up to this far aside: about a body's width,
    /// so a player who just misses a machine's corner walks round it.
    /// </summary>
    public const float CornerReach = 0.9f;

    public static SceneObject Build(Vector3 position)
    {
        var controller = Figure<PlayerController>(position);
        controller.cornerReach = CornerReach;
        controller.speedUpgrade = Assets.Load<Upgrade>(FieldContent.SpeedUpgrade);
        var player = controller.SceneObject;

        var stackBase = new SceneObject("Barrel Stack", player.Transform);
        stackBase.Transform.LocalPosition = StackBase;

        var label = new SceneObject("Stack Label", player.Transform);
        var text = label.AddComponent<WorldLabel>();
        text.FontSize = 1.1f;
        text.Bold = true;
        text.Color = LabelColor;
        FieldLabels.Stack(text);
        // Shown only for tall or full stacks.
        label.SetActive(false);

        var carrier = player.AddComponent<ThePlayer>();
        carrier.controller = controller;
        carrier.visuals = player.GetComponent<CharacterVisuals>();
        carrier.barrelStackPositionRef = stackBase.Transform;
        carrier.animator = player.GetComponent<Animator>();
        carrier.upgrade = Assets.Load<Upgrade>(FieldContent.StackUpgrade);
        carrier.stackUI = label.Transform;
        carrier.stackText = text;
        player.AddComponent<CarriedStackFade>().carrier = carrier;
        return player;
    }

    /// <summary>
    /// The walking figure both player setups share: a tagged body and capsule, the model the walk animates and a
    /// soft shadow, then the mover <typeparamref name="TMover"/>, and last the animator and the visuals, which
    /// read the mover's speed when they are created.
    /// </summary>
    public static TMover Figure<TMover>(Vector3 feet) where TMover : Component, new()
    {
        var player = new SceneObject(Name) { Tag = Tags.Player };
        player.Transform.Position = feet;
        var body = player.AddComponent<RigidBody>();
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.95f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 1.9f;

        // The walk animates "Model"; the figure inside it is turned to face the character's forward.
        var model = new SceneObject("Model", player.Transform);
        var figure = new SceneObject("Figure", model.Transform);
        figure.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Assets.Load<Model>("Models/Player")?.AddParts(figure.Transform);
        var shadow = player.AddComponent<BlobShadow>();
        shadow.Radius = 0.7f;
        shadow.Opacity = 0.45f;

        var mover = player.AddComponent<TMover>();
        var animator = player.AddComponent<Animator>();
        animator.Controller = Assets.Load<AnimatorController>("Animations/PlayerAnimator");
        var visuals = player.AddComponent<CharacterVisuals>();
        visuals.Body = body;
        visuals.Animator = animator;
        return mover;
    }
}
