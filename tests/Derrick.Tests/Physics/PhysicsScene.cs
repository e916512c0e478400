/*
 * Builds single-collider scene objects for physics tests and records the trigger calls they
 * receive. A shape builder returns the collider, and Kinematic or Dynamic then adds a body to that
 * collider's own object. Probe adds a TriggerProbe, which counts physics steps and stamps each
 * trigger call with the count. Tests run frames first and read the probe's lists afterwards.
 */
using System.Numerics;

namespace Derrick.Tests.Physics;

/// <summary>Builders for small physics scenes.</summary>
internal static class PhysicsScene
{
    public const float Step = 0.02f;

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.Position = position;
        sceneObject.Transform.WorldRotation = rotation ?? Quaternion.Identity;
        var box = sceneObject.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.Position = position;
        var sphere = sceneObject.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    /// <summary>
    /// Height includes the round ends: radius 0.5 with height 2 leaves a straight part of 1 and
    /// reaches one unit each way from the centre. Direction picks the long axis: 0 is X, 1 is Y, 2
    /// is Z.
    /// </summary>
    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int direction = 1, bool trigger = false, Quaternion? rotation = null)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.Transform.Position = position;
        sceneObject.Transform.WorldRotation = rotation ?? Quaternion.Identity;
        var capsule = sceneObject.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        capsule.IsTrigger = trigger;
        return capsule;
    }

    public static RigidBody Kinematic(Collider collider)
    {
        var body = collider.SceneObject.AddComponent<RigidBody>();
        body.IsKinematic = true;
        return body;
    }

    public static RigidBody Dynamic(Collider collider, bool gravity = true)
    {
        var body = collider.SceneObject.AddComponent<RigidBody>();
        body.UseGravity = gravity;
        return body;
    }

    public static TriggerProbe Probe(SceneObject sceneObject) => sceneObject.AddComponent<TriggerProbe>();

    /// <summary>The usual ground: a big box whose top face is at y = 0.</summary>
    public static BoxCollider Ground(float thickness = 1f) => Box("ground", new Vector3(0f, -thickness / 2f, 0f), new Vector3(200f, thickness, 200f));
}

/// <summary>Writes each trigger call as "Phase other" and counts physics steps, so tests can say when a call came.</summary>
internal sealed class TriggerProbe : Component
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// OtherDestroyed is read during the call, because the collider's state may have changed by the
    /// time a test looks at the entry.
    /// </summary>
    public readonly List<(int Step, TriggerPhase Phase, Collider Other, bool OtherDestroyed)> Log = new();
    public int Steps;

    /// <summary>
    /// This hook runs before the trigger calls of the same step, so a call made in step 13 is
    /// logged with 13.
    /// </summary>
    protected override void OnPhysicsStep() => Steps++;

    protected override void OnTriggerEntered(Collider other) => Record(TriggerPhase.Entered, other);

    protected override void OnTriggerStaying(Collider other) => Record(TriggerPhase.Staying, other);

    protected override void OnTriggerExited(Collider other) => Record(TriggerPhase.Exited, other);

    /// <summary>
    /// Steps keeps running, so later entries still carry the count since the probe was added.
    /// </summary>
    public void Clear()
    {
        Calls.Clear();
        Log.Clear();
    }

    private void Record(TriggerPhase phase, Collider other)
    {
        Calls.Add(phase + " " + other.Name);
        Log.Add((Steps, phase, other, other.IsDestroyed));
    }
}
