using Derrick;

namespace Plumo.Crudemont;

/// <summary>The merchant's trigger volume: hands the player's arrival and departure to its merchant.</summary>
public sealed class MerchantInteractionZone : Component
{
    public Merchant? merchant;

    protected override void OnTriggerEntered(Collider other) => merchant?.TriggerEnterMethod(other);

    protected override void OnTriggerExited(Collider other) => merchant?.TriggerExitMethod(other);
}
