using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Workers who wait on the field for a new player. They come out only while the player has no saved state:
/// each of them counts itself as following the player when it starts, so from the first save on the player's
/// record holds them and the player's restore brings them back; bringing these out again would count them twice.
/// </summary>
public sealed class WelcomeWorkers : Component
{
    /// <summary>The player whose saved state tells a new player from a returning one.</summary>
    public ThePlayer? player;

    /// <summary>The waiting workers, authored inactive.</summary>
    public SceneObject? crowd;

    /// <summary>How many workers wait for a new player, counted before a returning player's crowd goes.</summary>
    public int WaitingCount { get; private set; }

    protected override void OnCreated()
    {
        if (player == null || crowd == null)
        {
            Log.Warning("[WelcomeWorkers] No player or no crowd is set; nobody waits at the start.");
            return;
        }
        WaitingCount = crowd.GetComponentsInChildren<OilWorker>(includeInactive: true).Length;
        if (SettingsStore.HasKey(StationRecord.KeyOf(player.SceneObject)))
        {
            SceneObject.Destroy(crowd);
        }
        else
        {
            crowd.SetActive(true);
        }
    }
}
