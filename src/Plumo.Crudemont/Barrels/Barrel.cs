using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The goods of the field: a barrel of one kind that flies between its holders. A flight either moves the
/// whole barrel on its own (automatic) or only its visible part, stepped by the holder (stack mode), so a
/// barrel already placed on the player's stack can still be seen flying in.
/// </summary>
public sealed class Barrel : Component
{
    [Authored] private TypeOfBarrel type;

    /// <summary>Shown exactly when the barrel holds petrol.</summary>
    public SceneObject? oilVisual;

    /// <summary>Shown exactly when the barrel holds gas.</summary>
    public SceneObject? gasVisual;

    /// <summary>The visible part: spins during a flight, and travels on its own in stack mode.</summary>
    public Transform? rotatingAnchor;

    /// <summary>Height added along world up, by flight progress.</summary>
    public Curve? animCurve;

    private bool isBeignTransfered;
    private Vector3 transferFrom;
    private Vector3 transferTo;
    private float alphaTransfer;
    private Vector3 rotatingAnchorLocalPos;

    public TypeOfBarrel MyType => type;

    /// <summary>True while a flight runs.</summary>
    public bool IsBeignTransfered => isBeignTransfered;

    protected override void OnCreated()
    {
        // The per-frame update runs only during automatic flights.
        Enabled = false;
        if (rotatingAnchor != null)
        {
            rotatingAnchorLocalPos = rotatingAnchor.LocalPosition;
        }
    }

    protected override void OnFrame() => Move(Transform);

    public void SetType(TypeOfBarrel t)
    {
        oilVisual?.SetActive(t == TypeOfBarrel.PETROL);
        gasVisual?.SetActive(t == TypeOfBarrel.GAS);
        type = t;
    }

    /// <summary>Turns petrol into gas (the refinery's work).</summary>
    public void Convert()
    {
        oilVisual?.SetActive(false);
        gasVisual?.SetActive(true);
        type = TypeOfBarrel.GAS;
    }

    /// <summary>
    /// Starts a flight from <paramref name="origin"/> to <paramref name="destiny"/>, replacing any running one.
    /// Automatic flights move the barrel itself each frame; otherwise the visible part is detached and flown by
    /// <see cref="UpdatePositionOnStack"/>.
    /// </summary>
    public void SmoothTransfer(Vector3 origin, Vector3 destiny, bool automatic)
    {
        alphaTransfer = 0f;
        transferFrom = origin;
        transferTo = destiny;
        isBeignTransfered = true;
        if (automatic)
        {
            // A stack-mode flight it replaces left the drum detached; the whole barrel flies now.
            if (rotatingAnchor != null && rotatingAnchor.Parent != Transform)
            {
                AttachAnchor(rotatingAnchor);
            }
            Enabled = true;
        }
        else
        {
            rotatingAnchor?.SetParent(null, keepWorldPose: true);
        }
    }

    /// <summary>Retargets a stack-mode flight at <paramref name="positionOnStack"/> and advances it one frame.</summary>
    public void UpdatePositionOnStack(Vector3 positionOnStack)
    {
        transferTo = positionOnStack;
        if (rotatingAnchor != null)
        {
            Move(rotatingAnchor);
        }
    }

    /// <summary>Ends the flight's progress and stops the per-frame update; the caller starts a new flight next.</summary>
    public void CancelTransference()
    {
        alphaTransfer = 1f;
        Enabled = false;
    }

    private void Move(Transform transformToMove)
    {
        if (alphaTransfer < 1f)
        {
            float speed = GameSettings.Instance?.BarrelTransferingSpeed ?? 0f;
            float dt = Clock.DeltaTime;
            alphaTransfer += dt * speed;
            var along = Vector3.Lerp(transferFrom, transferTo, Math.Clamp(alphaTransfer, 0f, 1f));
            // The curve reads the unclamped progress, so the step that crosses the end still shows its hop.
            float hop = animCurve?.Evaluate(alphaTransfer) ?? 0f;
            transformToMove.Position = along + Vector3.UnitY * hop;
            // One full turn per flight, whatever its speed.
            rotatingAnchor?.Rotate(new Vector3(360f * dt * speed, 0f, 0f));
            return;
        }

        transformToMove.Position = transferTo;
        if (rotatingAnchor != null)
        {
            rotatingAnchor.WorldRotation = Quaternion.Identity;
            if (transformToMove == rotatingAnchor)
            {
                AttachAnchor(rotatingAnchor);
            }
        }
        isBeignTransfered = false;
        Enabled = false;
    }

    private void AttachAnchor(Transform anchor)
    {
        anchor.SetParent(Transform, keepWorldPose: false);
        anchor.LocalPosition = rotatingAnchorLocalPos;
    }
}
