using Derrick;
using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>
/// The merchant's stall: its interaction zone opens once the tutorial is done, and the player walking into the
/// zone opens the merchant's panel; walking out closes it.
/// </summary>
public sealed class Merchant : Component
{
    public MerchantUI? merchantUI;

    /// <summary>Holds the merchant's trigger zone.</summary>
    public SceneObject? interactibleArea;

    /// <summary>The game's tutorial; without one the zone is open from the start.</summary>
    public Tutorial? tutorial;

    public void ActivateInteractionZone() => interactibleArea?.SetActive(true);

    /// <summary>Opens the panel for the player; the zone's trigger calls it.</summary>
    public void TriggerEnterMethod(Collider other)
    {
        if (other.CompareTag(Tags.Player))
        {
            merchantUI?.ToggleVisiblity(true);
        }
    }

    /// <summary>Closes the panel when the player leaves the zone.</summary>
    public void TriggerExitMethod(Collider other)
    {
        if (other.CompareTag(Tags.Player))
        {
            merchantUI?.ToggleVisiblity(false);
        }
    }

    protected override void OnFirstFrame()
    {
        if (interactibleArea == null)
        {
            Log.Error($"[Merchant] '{Name}' has no interaction zone; the player cannot reach the merchant.");
        }
        interactibleArea?.SetActive(tutorial == null || tutorial.IsDone);
        if (tutorial != null)
        {
            tutorial.OnTutorialEnded += ActivateInteractionZone;
        }
    }

    protected override void OnDestroyed()
    {
        if (tutorial != null)
        {
            tutorial.OnTutorialEnded -= ActivateInteractionZone;
        }
    }
}
