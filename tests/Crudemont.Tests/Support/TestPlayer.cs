using System.Numerics;
using Derrick;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.Support;

/// <summary>
/// Stand-ins for the field's player in fixtures that build their own scene: a kinematic body tagged "Player",
/// moved with <see cref="RigidBody.MovePosition"/>, and optionally the barrel carrier on it.
/// </summary>
internal static class TestPlayer
{
    /// <summary>A kinematic body with the field player's capsule, standing at <paramref name="feet"/>.</summary>
    public static RigidBody Body(Vector3 feet)
    {
        var player = Tagged(feet);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.95f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 1.9f;
        return Kinematic(player);
    }

    /// <summary>A kinematic body with only a ball half a unit round its feet, for zones that just need the tag to enter.</summary>
    public static RigidBody Ball(Vector3 feet)
    {
        var player = Tagged(feet);
        player.AddComponent<SphereCollider>().Radius = 0.5f;
        return Kinematic(player);
    }

    /// <summary>
    /// The capsule <see cref="Body"/> carrying barrels on a "Stack Base" behind its back, under a one-level
    /// upgrade named <paramref name="upgradeName"/> whose "StackLimit" is <paramref name="stackLimit"/>.
    /// </summary>
    public static ThePlayer Carrier(Vector3 feet, int stackLimit, string upgradeName)
    {
        var upgrade = StackUpgrade(upgradeName, stackLimit);
        var player = Body(feet).SceneObject;
        var stackBase = new SceneObject("Stack Base", player.Transform);
        stackBase.Transform.LocalPosition = new Vector3(0f, 1f, -0.6f);
        var carrier = player.AddComponent<ThePlayer>();
        carrier.upgrade = upgrade;
        carrier.barrelStackPositionRef = stackBase.Transform;
        return carrier;
    }

    private static SceneObject Tagged(Vector3 feet)
    {
        var player = new SceneObject("Player") { Tag = Tags.Player };
        player.Transform.Position = feet;
        return player;
    }

    private static RigidBody Kinematic(SceneObject player)
    {
        var body = player.AddComponent<RigidBody>();
        body.IsKinematic = true;
        return body;
    }

    private static Upgrade StackUpgrade(string name, int stackLimit)
    {
        var upgrade = new Upgrade { Name = name, hasAttributes = true };
        var limit = new IntAttribute { Name = "StackLimit", hasStaticValues = true };
        limit.staticAttributeValues.Add(stackLimit);
        limit.Initialize(upgrade);
        upgrade.attributes.Add(limit);
        return upgrade;
    }
}
