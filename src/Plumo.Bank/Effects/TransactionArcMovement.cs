using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Bank.Effects;

/// <summary>
/// A transaction shown as objects flying in an arc from the origin to the target; each share is paid when its
/// object arrives, <see cref="objectMovementDuration"/> after launch.
/// </summary>
public class TransactionArcMovement : VisualTransactionVariation
{
    /// <summary>Flight time of one object, in seconds.</summary>
    public float objectMovementDuration;

    /// <summary>The arc's height profile over the first half of the flight; mirrored for the second half.</summary>
    public Curve curveMovement = new();

    /// <summary>An animator bool on the object's first child that animates the arc instead of the curve.</summary>
    public string animationBool = "";

    public bool useRandomRotation;

    public virtual SceneObject? GetObjectInPool() => visualObject != null ? PoolManager.GetObject(visualObject.Name, Vector3.Zero) : null;

    public override void CreateVisualEffect(Action callBack)
    {
        var flying = useObjectPooling ? GetObjectInPool()
            : visualObject != null ? SceneObject.Copy(visualObject, Vector3.Zero, Quaternion.Identity)
            : null;
        if (flying == null || targetTransform == null)
        {
            // Without an object or a place to fly to, the share is still paid, only not shown.
            Log.Warning($"[TransactionArcMovement] '{Name}' has no {(flying == null ? "visual object" : "target")} to fly; the share is paid at once.");
            callBack();
            return;
        }
        if (useRandomRotation)
        {
            flying.Transform.WorldRotation = RandomRotation();
        }
        flying.AddComponent<ArcMovement>().StartMovement(Origin, curveMovement, targetTransform, targetOffSet, objectMovementDuration, callBack, animationBool);
    }

    /// <summary>A rotation drawn uniformly from all rotations (from three uniform numbers).</summary>
    private static Quaternion RandomRotation()
    {
        float u1 = RandomNumbers.Value, u2 = RandomNumbers.Value * MathF.Tau, u3 = RandomNumbers.Value * MathF.Tau;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }
}
