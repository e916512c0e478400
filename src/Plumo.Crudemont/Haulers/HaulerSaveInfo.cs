using System.Text.Json.Serialization;

namespace Plumo.Crudemont;

/// <summary>One hauler in his crew's record: his name, his route (the pump he fetches from and his leg) and his stack.</summary>
public sealed class HaulerSaveInfo
{
    /// <summary>Left out while he has none, as the followers' names are.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? name;

    /// <summary>The index of his pump among the crew's pumps; −1 while he has none.</summary>
    public int pump = -1;

    /// <summary>A <see cref="HaulerLeg"/> value.</summary>
    public int leg;

    /// <summary><see cref="TypeOfBarrel"/> values, bottom barrel first.</summary>
    public int[] barrels = [];
}
