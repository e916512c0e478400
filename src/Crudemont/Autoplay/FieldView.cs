using System.Globalization;
using Derrick;
using Plumo.Crudemont;
using Plumo.Crudemont.CoinUI;

namespace Crudemont.Autoplay;

/// <summary>
/// The field as its player sees it: the coin counter, the numbers the stations' labels show, the tags lying
/// on the ground, the barrels stacked in the pumps and on the player's back, whether a panel or the prompt is up.
/// The built-in player decides from these alone.
/// </summary>
internal static class FieldView
{
    /// <summary>The coins the counter shows; 0 while there is no counter or it shows no number.</summary>
    public static int Money() =>
        SceneObject.FindComponent<CurrencyHUD>()?.currencyText is { } text ? NumberIn(text.Text) ?? 0 : 0;

    /// <summary>The whole number at the start of <paramref name="text"/> ("3/4", "120"), or null.</summary>
    public static int? NumberIn(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        int end = 0;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
        {
            end++;
        }
        return int.TryParse(text.AsSpan(0, end), NumberStyles.None, CultureInfo.InvariantCulture, out int value) ? value : null;
    }

    /// <summary>The price a tag shows, or null while it shows none.</summary>
    public static int? PriceOf(BuyableObject tag) => NumberIn(tag.priceText?.Text);

    /// <summary>Room for more workers as a pump's "n/capacity" label shows it.</summary>
    public static int RoomIn(OilMachine pump)
    {
        string? text = pump.workersText?.Text;
        int slash = text?.IndexOf('/') ?? -1;
        if (slash < 0 || NumberIn(text) is not int working || NumberIn(text![(slash + 1)..]) is not int capacity)
        {
            return 0;
        }
        return Math.Max(0, capacity - working);
    }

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
