using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// A worker inside a pump. Idle while its object is inactive; when sent it carries a barrel from the pump's
/// warehouse to its barrel base along a sideways bulge, lays the barrel and walks back on the other side.
/// </summary>
public sealed class WorkerInMachine : Component
{
    // How far, in world units along Z, the walk bulges away from the pump at the curve's peak.
    private const float BulgeDepth = 5f;

    private static readonly int HasCargoId = Animator.ParameterId("HasCargo");
    private static readonly int WalkId = Animator.ParameterId("Walk");

    [RuntimeOnly] public Vector3 origin;
    [RuntimeOnly] public Vector3 destiny;
    [RuntimeOnly] public bool shouldDeliver;
    [RuntimeOnly] public bool shouldReturn;
    [RuntimeOnly] public float movementAlpha;
    [RuntimeOnly] public OilMachine? machine;
    [RuntimeOnly] public float speedMultiplier = 1f;

    /// <summary>Sideways bulge of the walk by progress: 0 at both ends.</summary>
    public Curve movementCurve = new();

    /// <summary>Float "HasCargo", bool "Walk".</summary>
    public Animator? animator;

    /// <summary>The carried barrel, shown only while delivering.</summary>
    public SceneObject? barrel;

    protected override void OnCreated()
    {
        var settings = GameSettings.Instance;
        if (settings != null)
        {
            speedMultiplier = settings.WorkerInMachineSpeedMultiplier;
        }
    }

    /// <summary>Ties the worker to its pump and takes the ends of its walk from the pump's current places.</summary>
    public void SetOilMachine(OilMachine m)
    {
        machine = m;
        origin = m.WarehouseTransform?.Position ?? m.Transform.Position;
        destiny = m.BarrelBaseTransform?.Position ?? m.Transform.Position;
    }

    public void Deliver()
    {
        shouldDeliver = true;
        movementAlpha = 0f;
        SceneObject.SetActive(true);
        barrel?.SetActive(true);
        animator?.SetFloat(HasCargoId, 1f);
    }

    public void Return()
    {
        shouldReturn = true;
        movementAlpha = 0f;
        animator?.SetFloat(HasCargoId, 0f);
    }

    public void CompleteDelivery()
    {
        shouldDeliver = false;
        barrel?.SetActive(false);
        machine?.AddBarrel();
        OilMachine.RaiseBarrelGenerated();
        Return();
    }

    protected override void OnFrame()
    {
        if (shouldDeliver)
        {
            Walk(origin, destiny, -BulgeDepth);
            if (movementAlpha >= 1f)
            {
                CompleteDelivery();
            }
        }
        else if (shouldReturn)
        {
            Walk(destiny, origin, BulgeDepth);
            if (movementAlpha >= 1f)
            {
                shouldReturn = false;
                SceneObject.SetActive(false);
            }
        }
        animator?.SetBool(WalkId, true);
    }

    private void Walk(Vector3 from, Vector3 to, float bulge)
    {
        movementAlpha += Clock.DeltaTime * speedMultiplier;
        float c = Math.Clamp(movementAlpha, 0f, 1f);
        float baseZ = machine?.Transform.Position.Z ?? from.Z;
        var next = new Vector3(
            from.X + (to.X - from.X) * c,
            from.Y + (to.Y - from.Y) * c,
            baseZ + movementCurve.Evaluate(movementAlpha) * bulge);
        if (next != Transform.Position)
        {
            Transform.LookAt(next);
        }
        Transform.Position = next;
    }
}
