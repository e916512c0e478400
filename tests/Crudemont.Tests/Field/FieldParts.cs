using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Field;

/// <summary>Finds the stations and pads of the real field that the playing tests walk to.</summary>
internal static class FieldParts
{
    public static OilTruck PetrolTruck() => SceneObject.FindComponents<OilTruck>().Single(truck => truck.typeOfBarrel == TypeOfBarrel.PETROL);

    /// <summary>Every tag of the field, shown or hidden, in the order the field opens.</summary>
    public static BuyableObject[] FieldTags() => GameManager.Instance!.buyableObjects;

    public static BuyableObject[] Offered() => FieldTags().Where(tag => tag.SceneObject.ActiveSelf).ToArray();

    /// <summary>The pump's zone that takes <paramref name="targetTag"/>: the workers' door or the player's pickup pad.</summary>
    public static OilMachineInteractionHelper Zone(OilMachine pump, string targetTag) =>
        pump.SceneObject.GetComponentsInChildren<OilMachineInteractionHelper>().Single(zone => zone.targetTag == targetTag);
}
