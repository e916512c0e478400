using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The goods of the field: a barrel of one kind that flies between its holders. In automatic flight it moves
/// itself each frame; on the player's stack only its visible part flies, stepped by the stack's layout.
/// </summary>
public sealed class Barrel : Component
{
    [Authored] private TypeOfBarrel type;

    public SceneObject? oilVisual;
    public SceneObject? gasVisual;

    /// <summary>The visible part; it spins during a flight and flies on its own in stack mode.</summary>
    public Transform? rotatingAnchor;

    /// <summary>Height added over the flight, by progress.</summary>
    public Curve? animCurve;

    [RuntimeOnly] private bool isBeignTransfered;
    [RuntimeOnly] public Vector3 transferFrom;
    [RuntimeOnly] public Vector3 transferTo;
    [RuntimeOnly] public float alphaTransfer;
    [RuntimeOnly] public Vector3 rotatingAnchorLocalPos;

    public TypeOfBarrel MyType => type;

    public bool IsBeignTransfered => isBeignTransfered;

    public void SetType(TypeOfBarrel t)
    {
        oilVisual?.SetActive(t == TypeOfBarrel.PETROL);
        gasVisual?.SetActive(t == TypeOfBarrel.GAS);
        type = t;
    }

    /// <summary>Refines a petrol barrel into gas.</summary>
    public void Convert()
    {
        oilVisual?.SetActive(false);
        gasVisual?.SetActive(true);
        type = TypeOfBarrel.GAS;
    }

    /// <summary>
    /// Starts a flight from <paramref name="origin"/> to <paramref name="destiny"/>. Automatic flights move the
    /// barrel itself; otherwise the visible part is detached and its owner steps it with <see cref="UpdatePositionOnStack"/>.
    /// </summary>
    public void SmoothTransfer(Vector3 origin, Vector3 destiny, bool automatic)
    {
        alphaTransfer = 0f;
        transferFrom = origin;
        transferTo = destiny;
        isBeignTransfered = true;
        if (automatic)
        {
            Enabled = true;
        }
        else
        {
            rotatingAnchor?.SetParent(null, keepWorldPose: true);
        }
    }

    /// <summary>Moves the end of the stack-mode flight to <paramref name="positionOnStack"/> and steps it one frame.</summary>
    public void UpdatePositionOnStack(Vector3 positionOnStack)
    {
        transferTo = positionOnStack;
        if (rotatingAnchor != null)
        {
            Move(rotatingAnchor);
        }
    }

    /// <summary>Ends the current flight's progress; the caller starts a new flight right after.</summary>
    public void CancelTransference()
    {
        alphaTransfer = 1f;
        Enabled = false;
    }

    protected override void OnCreated()
    {
        Enabled = false;
        if (rotatingAnchor != null)
        {
            rotatingAnchorLocalPos = rotatingAnchor.LocalPosition;
        }
    }

    protected override void OnFrame() => Move(Transform);

    // The end is seen one step after the progress reaches 1: that step still draws the clamped end plus the curve.
    private void Move(Transform transformToMove)
    {
        if (alphaTransfer < 1f)
        {
            float speed = GameSettings.Instance?.BarrelTransferingSpeed ?? 0f;
            float step = Clock.DeltaTime * speed;
            alphaTransfer += step;
            var along = Vector3.Lerp(transferFrom, transferTo, Math.Clamp(alphaTransfer, 0f, 1f));
            float lift = animCurve?.Evaluate(alphaTransfer) ?? 0f;
            transformToMove.Position = along + Vector3.UnitY * lift;
            // One whole turn per flight, whatever its speed.
            rotatingAnchor?.Rotate(new Vector3(360f * step, 0f, 0f));
            return;
        }
        transformToMove.Position = transferTo;
        if (rotatingAnchor != null)
        {
            rotatingAnchor.WorldRotation = Quaternion.Identity;
        }
        isBeignTransfered = false;
        if (transformToMove == rotatingAnchor)
        {
            rotatingAnchor.SetParent(Transform, keepWorldPose: false);
            rotatingAnchor.LocalPosition = rotatingAnchorLocalPos;
        }
        Enabled = false;
    }
}
