using System.Collections.Immutable;
using System.Numerics;
using Derrick;
using Plumo.Upgrades;

namespace Crudemont.Authoring;

/// <summary>
/// One oil field as content: where each station stands, what the trucks buy and pay, the price tags in the order
/// the field opens them, the ground's colour and the scenery and rocks round the stations. Every field is built
/// from one of these by the same authoring code; the stations' kinds and names are the code's, so the records
/// they are keyed by stay the same whatever the content moves.
/// </summary>
public sealed class FieldLayout : DataAsset
{
    /// <summary>What a tag may open: the closed stations, by the names their records are keyed by.</summary>
    public static readonly ImmutableArray<string> Buyables =
    [
        FieldStations.WestPump, FieldStations.Refinery, FieldStations.GasTruck, FieldStations.Merchant,
        FieldStations.SouthWestPlot, FieldStations.SouthWestPump, FieldStations.SouthEastPlot, FieldStations.SouthEastPump,
    ];

    public Color ground = new(0.90f, 0.76f, 0.52f);
    public Color desert = new(0.84f, 0.69f, 0.46f);

    public Vector3 firstPump;
    public Vector3 westPump;
    public Vector3 refinery;
    public Vector3 merchant;
    public Vector3 southWestPlot;
    public Vector3 southEastPlot;
    public Vector3 haulerYard;

    /// <summary>The field's own hires: the city's levels (its workers) and the hauler yard's (its haulers).</summary>
    public Upgrade? city;
    public Upgrade? haulerHire;

    /// <summary>The field's own machines' upgrades, sold by its merchant: each field's are bought anew.</summary>
    public Upgrade? refinerySpeed;
    public Upgrade? pumpRate;
    public Upgrade? truckPrice;
    public Upgrade? haulerCapacity;

    public FieldEquipment Equipment => new(refinerySpeed, pumpRate, truckPrice, haulerCapacity);

    /// <summary>The trucks wait outside the side fences: the petrol truck on the east, the gas truck on the west.</summary>
    public TruckTerms petrolTruck = new();
    public TruckTerms gasTruck = new();

    /// <summary>The price tags, in the order the field opens them.</summary>
    public FieldTag[] tags = [];

    public FieldScenery scenery = new();

    /// <summary>Boulders in the field that the player walks round; each is a rough heap of stones.</summary>
    public Vector3[] rocks = [];

    protected override void OnLoaded()
    {
        TruckTerms.Check(petrolTruck, nameof(petrolTruck));
        TruckTerms.Check(gasTruck, nameof(gasTruck));
        if (city == null || haulerHire == null)
        {
            throw new ArgumentException("A field needs the upgrades of its own hires: give the paths of its city's and its hauler yard's.", city == null ? nameof(city) : nameof(haulerHire));
        }
        foreach (var (upgrade, field) in (ReadOnlySpan<(Upgrade?, string)>)[(refinerySpeed, nameof(refinerySpeed)), (pumpRate, nameof(pumpRate)), (truckPrice, nameof(truckPrice)), (haulerCapacity, nameof(haulerCapacity))])
        {
            if (upgrade == null)
            {
                throw new ArgumentException($"A field needs the upgrades its merchant sells for its machines: give the path of its {field}.", field);
            }
        }
        scenery ??= new FieldScenery();
        tags ??= [];
        rocks ??= [];
        var opened = new HashSet<string>();
        foreach (var tag in tags)
        {
            if (tag == null || !Buyables.Contains(tag.opens))
            {
                throw new ArgumentException($"A tag opens '{tag?.opens}', which is none of {string.Join(", ", Buyables)}.", nameof(tags));
            }
            if (!opened.Add(tag.opens))
            {
                throw new ArgumentException($"Two tags open '{tag.opens}'.", nameof(tags));
            }
            if (tag.price <= 0 || string.IsNullOrWhiteSpace(tag.caption))
            {
                throw new ArgumentException($"The tag opening '{tag.opens}' needs a price above 0 and a caption.", nameof(tags));
            }
        }
    }
}

/// <summary>What a truck buys: barrels per load and coins per barrel; and where along its side road it waits.</summary>
public sealed class TruckTerms
{
    /// <summary>Where along the field (Z) the truck waits, its delivery pad in a gap of the side fence.</summary>
    public float along;
    public int load = 10;
    public int price = 10;

    internal static void Check(TruckTerms? terms, string field)
    {
        if (terms == null || terms.load <= 0 || terms.price <= 0)
        {
            throw new ArgumentException($"A truck needs a load and a price above 0 (it has {terms?.load} and {terms?.price}).", field);
        }
    }
}

/// <summary>A price tag: the station it opens, what it costs and the word it shows.</summary>
public sealed class FieldTag
{
    public string opens = "";
    public int price;
    public string caption = "";
}

/// <summary>The props round the stations, each left out where the content gives none.</summary>
public sealed class FieldScenery
{
    public Vector3[] derricks = [];
    public Vector3[] storageTanks = [];
    public Vector3[] flareStacks = [];
    /// <summary>Pairs of ends: each pipeline runs from one point to the next.</summary>
    public Vector3[] pipelines = [];
    public Vector3[] shrubs = [];
}
