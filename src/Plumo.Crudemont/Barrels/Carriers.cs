using Derrick;

namespace Plumo.Crudemont;

/// <summary>Which carrier a station's trigger has met.</summary>
public static class Carriers
{
    /// <summary>The player for the player's collider, the hauler for a hauler's contact zone, otherwise null.</summary>
    public static IBarrelCarrier? Of(Collider other)
    {
        if (other.CompareTag(Tags.Player))
        {
            return ThePlayer.Instance;
        }
        return other.CompareTag(Tags.Hauler) ? other.GetComponentInParent<Hauler>() : null;
    }
}
