using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The barrels a carrier holds on its back, bottom first. Every barrel hangs straight from the stack's base
/// with a little sideways jitter, so taking one on or off never walks the stack; <see cref="Pose"/> sets each
/// on the one below it, leaning a share further.
/// </summary>
public sealed class BarrelStack
{
    // Half the width of the sideways jitter each barrel gets when added.
    private const float SidewaysJitter = 0.075f;

    private readonly List<Barrel> barrels = new();
    // Each carried barrel's sideways offset from the one below it, in step with the barrels.
    private readonly List<float> sideways = new();

    public IReadOnlyList<Barrel> Barrels => barrels;

    public int Count => barrels.Count;

    /// <summary>
    /// Puts <paramref name="barrel"/> on top. With a smooth transition the barrel itself is placed at once and
    /// only its visible part flies in from where it was.
    /// </summary>
    public void Place(Barrel barrel, Transform stackBase, bool withSmoothTransition)
    {
        if (barrel.IsBeignTransfered)
        {
            barrel.CancelTransference();
        }
        var from = barrel.Transform.Position;
        barrel.Transform.SetParent(stackBase, keepWorldPose: true);
        float jitter = RandomNumbers.Range(-SidewaysJitter, SidewaysJitter);
        barrel.Transform.LocalPosition = new Vector3(jitter, 0f, 0f);
        if (withSmoothTransition)
        {
            barrel.SmoothTransfer(from, barrel.Transform.Position, automatic: false);
        }
        barrels.Add(barrel);
        sideways.Add(jitter);
    }

    /// <summary>Takes the lowest barrel of that kind off the stack; null when none is carried. The caller takes it over.</summary>
    public Barrel? TakeLowest(TypeOfBarrel kind)
    {
        for (int i = 0; i < barrels.Count; i++)
        {
            if (barrels[i].MyType == kind)
            {
                var taken = barrels[i];
                barrels.RemoveAt(i);
                sideways.RemoveAt(i);
                return taken;
            }
        }
        return null;
    }

    public int CountOf(TypeOfBarrel kind)
    {
        int count = 0;
        foreach (var barrel in barrels)
        {
            if (barrel.MyType == kind)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Takes every barrel out of play.</summary>
    public void Clear()
    {
        foreach (var barrel in barrels)
        {
            barrel.SceneObject.SetActive(false);
        }
        barrels.Clear();
        sideways.Clear();
    }

    /// <summary>The <see cref="TypeOfBarrel"/> values, bottom barrel first, as the records keep them.</summary>
    public int[] Kinds()
    {
        var kinds = new int[barrels.Count];
        for (int i = 0; i < kinds.Length; i++)
        {
            kinds[i] = (int)barrels[i].MyType;
        }
        return kinds;
    }

    /// <summary>
    /// Poses relative to the base, each barrel sitting <paramref name="heightOffset"/> above the one below it and
    /// turned by <paramref name="leanRotation"/> further: the pose a chain of barrels each hung from the one below
    /// would have, built in one pass up the stack. A barrel still flying in is flown towards its place.
    /// </summary>
    public void Pose(Transform stackBase, Quaternion leanRotation, float heightOffset)
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        for (int i = 0; i < barrels.Count; i++)
        {
            if (i > 0)
            {
                position += Vector3.Transform(new Vector3(sideways[i], heightOffset, 0f), rotation);
            }
            rotation = Quaternion.Normalize(rotation * leanRotation);
            var barrel = barrels[i].Transform;
            if (barrel.Parent != stackBase)
            {
                barrel.SetParent(stackBase, keepWorldPose: false);
            }
            barrel.LocalPosition = position;
            barrel.LocalRotation = rotation;
            if (barrels[i].IsBeignTransfered)
            {
                barrels[i].UpdatePositionOnStack(barrel.Position);
            }
        }
    }
}
