using System.Numerics;
using System.Text.Json;
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Derrick;

namespace Crudemont.Tests.Field;

/// <summary>Where the first field's layout puts its stations, read from the shipped content, for tests placing things beside them.</summary>
internal static class FirstField
{
    private static readonly JsonElement Fields =
        JsonDocument.Parse(File.ReadAllText(Path.Combine(App.ContentRoot, FieldContent.FirstFieldLayout + ".json"))).RootElement.GetProperty("fields");

    public static readonly Vector3 FirstPump = Place("firstPump");
    public static readonly Vector3 WestPump = Place("westPump");
    public static readonly Vector3 Refinery = Place("refinery");
    public static readonly Vector3 Merchant = Place("merchant");
    public static readonly Vector3 SouthEastPlot = Place("southEastPlot");

    /// <summary>The petrol truck's place, outside the east fence.</summary>
    public static Vector3 PetrolTruck => FieldStations.PetrolTruckPlace(Layout);

    /// <summary>The loaded layout; needs a running game.</summary>
    public static FieldLayout Layout => Assets.Load<FieldLayout>(FieldContent.FirstFieldLayout)!;

    public static FieldLanes Lanes => new(Layout);

    private static Vector3 Place(string name)
    {
        var at = Fields.GetProperty(name);
        return new Vector3(at[0].GetSingle(), at[1].GetSingle(), at[2].GetSingle());
    }
}
