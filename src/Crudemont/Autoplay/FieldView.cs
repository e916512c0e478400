using System.Globalization;
using Derrick;
using Plumo.Crudemont;
using Plumo.Crudemont.CoinUI;

namespace Crudemont.Autoplay;

/// <summary>
/// The field as its player sees it: the coin counter, the numbers the stations' labels show, the tags lying
/// on the ground, the barrels stacked in the pumps, the refinery and on the player's back, whether a truck
/// stands at its bay, whether a panel or the prompt is up. The built-in player decides from what a person at
/// the screen could tell, read here or straight off the scene's objects (where they stand, whether a worker
/// waits or already follows).
/// </summary>
internal static class FieldView
{
    /// <summary>The coins the counter shows; 0 while there is no counter or it shows no number.</summary>
    public static int Money() =>
        SceneObject.FindComponent<CurrencyHUD>()?.currencyText is { } text ? NumberIn(text.Text) ?? 0 : 0;

    /// <summary>The whole number at the start of <paramref name="text"/> ("3/4", "120"), or null.</summary>
    public static int? NumberIn(ReadOnlySpan<char> text)
    {
        int end = 0;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
        {
            end++;
        }
        return int.TryParse(text[..end], NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : null;
    }

    /// <summary>The two numbers of a "stored/capacity" label, or null while it shows none.</summary>
    public static (int Stored, int Capacity)? Fraction(string? text)
    {
        int slash = text?.IndexOf('/') ?? -1;
        if (slash < 0 || NumberIn(text) is not int stored || NumberIn(text.AsSpan(slash + 1)) is not int capacity)
        {
            return null;
        }
        return (stored, capacity);
    }

    /// <summary>The price a tag shows, or null while it shows none.</summary>
    public static int? PriceOf(BuyableObject tag) => NumberIn(tag.priceText?.Text);

    /// <summary>Room for more workers as a pump's "n/capacity" label shows it.</summary>
    public static int RoomIn(OilMachine pump) =>
        Fraction(pump.workersText?.Text) is var (working, capacity) ? Math.Max(0, capacity - working) : 0;

    public static bool IsWorking(OilMachine pump) => NumberIn(pump.workersText?.Text) is > 0;

    public static bool Shown(Component? element) => element != null && element.SceneObject.ActiveInHierarchy;

    /// <summary>The barrels of <paramref name="kind"/> stacked on the player's back.</summary>
    public static int Carried(TypeOfBarrel kind)
    {
        int count = 0;
        var barrels = ThePlayer.Instance!.Barrels;
        for (int i = 0; i < barrels.Count; i++)
        {
            if (barrels[i].MyType == kind)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>A truck standing empty at its bay, its pad free to deliver to.</summary>
    public static bool WaitsAtBay(OilTruck truck) => truck.IsReady() && !truck.HasCargo && !truck.ShouldComeback;

    public static OilTruck? Truck(TypeOfBarrel kind)
    {
        foreach (var truck in SceneObject.FindComponents<OilTruck>())
        {
            if (truck.typeOfBarrel == kind)
            {
                return truck;
            }
        }
        return null;
    }
}
