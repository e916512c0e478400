using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Tutorials;

namespace Crudemont.Authoring;

/// <summary>
/// A field's stations, placed where its layout says, and the order it opens in. A new player finds open what the
/// tutorial teaches with: the first pump beside the petrol truck, and the city portal. Everything else lies behind
/// price tags on the ground, where it will stand, offered one at a time by the game manager in the layout's
/// order (in the shipped fields: a second pump, the refinery, the gas truck that buys what it makes, the merchant,
/// then the two southern plots with a pump each). The hauler yard beside the road is open from the start; its
/// haulers walk between these stations.
/// </summary>
public static class FieldStations
{
    // The stations' names: their saved records are keyed by them, so they never change.
    public const string FirstPump = "First Pump";
    public const string PetrolTruck = "Petrol Truck";
    public const string WestPump = "West Pump";
    public const string Refinery = "Refinery";
    public const string GasTruck = "Gas Truck";
    public const string Merchant = "Merchant";
    public const string SouthWestPlot = "South-West Plot";
    public const string SouthWestPump = "South-West Pump";
    public const string SouthEastPlot = "South-East Plot";
    public const string SouthEastPump = "South-East Pump";

    private static readonly Vector2 PlotSize = new(20f, 16f);

    // The trucks wait on the roads outside the side fences, their delivery pads in gaps of the fence.
    private const float TruckRoadOffset = 2.5f;

    // Where a tag lies, from the place of what it reveals: on the pump's pad in front of its cabin, before the
    // refinery's pads, inside the fence beside the truck's bay.
    private static readonly Vector3 PumpTagOffset = new(0f, 0f, -2f);
    private static readonly Vector3 RefineryTagOffset = new(0f, 0f, -2.5f);
    private static readonly Vector3 TruckTagOffset = new(6.5f, 0f, 0f);
    private static readonly Vector3 MerchantTagOffset = new(0f, 0f, -1f);

    // What the field's camera frames of each station, from its place: its pads and its machinery (a pump's jack stands at the back).
    private static readonly (Vector3 Centre, Vector3 HalfSize) PumpFrame = (new(-0.3f, 2.1f, 2f), new(8.6f, 2.1f, 6.9f));
    private static readonly (Vector3 Centre, Vector3 HalfSize) RefineryFrame = (new(0f, 2f, 1f), new(7.5f, 2f, 6.3f));
    private static readonly (Vector3 Centre, Vector3 HalfSize) MerchantFrame = (new(0f, 2.5f, -0.8f), new(3f, 2.5f, 4f));
    private static readonly (Vector3 Centre, Vector3 HalfSize) PortalFrame = (new(0f, 2.5f, 2f), new(4.5f, 2.5f, 3f));
    private static readonly (Vector3 Centre, Vector3 HalfSize) HaulerYardFrame = (new(0f, 2.1f, -1.2f), new(2.4f, 2.1f, 3.4f));
    // A truck's pad and the truck beside it: half the truck's width beyond the truck's place, half its length along the road.
    private static readonly Vector3 TruckFrameReach = new(2f, 1.5f, 4f);
    private static readonly Vector3 TagFrameHalfSize = new(BuyableTag.PadSize * 0.5f, 0.5f, BuyableTag.PadSize * 0.5f);

    /// <summary>
    /// What the tutorial is played with (the first pump's pads and the petrol truck's), what the guide leads to
    /// after it, what works while the game is closed, and every place the field's camera may frame.
    /// </summary>
    public readonly record struct OpenStations(PumpStation.Built FirstPump, TruckStation.Built PetrolTruck, Merchant Merchant, GameManager Manager,
        AwayProduction Away, FramedPlace[] FramedPlaces);

    /// <summary>Where <paramref name="layout"/>'s petrol truck waits, outside the east fence.</summary>
    public static Vector3 PetrolTruckPlace(FieldLayout layout) => new(FieldScene.HalfWidth + TruckRoadOffset, 0f, layout.petrolTruck.along);

    /// <summary>Where <paramref name="layout"/>'s gas truck waits, outside the west fence.</summary>
    public static Vector3 GasTruckPlace(FieldLayout layout) => new(-FieldScene.HalfWidth - TruckRoadOffset, 0f, layout.gasTruck.along);

    /// <summary>Places every station of <paramref name="layout"/>, the tags over the closed ones and the game manager that opens them.</summary>
    public static OpenStations Build(FieldLayout layout, CityPortal portal, Canvas hud, Currency? money, Tutorial? tutorial)
    {
        // Built in a fixed order with fixed names: their saved records are keyed by what they are called.
        var equipment = layout.Equipment;
        var firstPump = PumpStation.Build(FirstPump, layout.firstPump, 0f, equipment.PumpRate);
        // Facing along the road with the pad on the field's side: the right of a truck facing +Z is +X.
        var petrolTruck = TruckStation.Build(PetrolTruck, PetrolTruckPlace(layout), 180f, TypeOfBarrel.PETROL, layout.petrolTruck.load, layout.petrolTruck.price, equipment.TruckPrice);

        var westPump = PumpStation.Build(WestPump, layout.westPump, 0f, equipment.PumpRate);
        var refinery = RefineryStation.Build(Refinery, layout.refinery, 0f, equipment.RefinerySpeed);
        var gasTruck = TruckStation.Build(GasTruck, GasTruckPlace(layout), 0f, TypeOfBarrel.GAS, layout.gasTruck.load, layout.gasTruck.price, equipment.TruckPrice);
        var merchant = MerchantYard.Build(Merchant, layout.merchant, 0f, hud, tutorial, equipment);
        var southWestPlot = LandTile.Build(SouthWestPlot, layout.southWestPlot, PlotSize);
        var southWestPump = PumpStation.Build(SouthWestPump, layout.southWestPlot, 0f, equipment.PumpRate);
        var southEastPlot = LandTile.Build(SouthEastPlot, layout.southEastPlot, PlotSize);
        var southEastPump = PumpStation.Build(SouthEastPump, layout.southEastPlot, 0f, equipment.PumpRate);

        var places = new List<FramedPlace>
        {
            Framed(firstPump.Station, layout.firstPump, PumpFrame),
            FramedTruck(petrolTruck),
            Framed(portal.SceneObject, portal.Transform.Position, PortalFrame),
            Framed(westPump.Station, layout.westPump, PumpFrame),
            Framed(refinery.SceneObject, layout.refinery, RefineryFrame),
            FramedTruck(gasTruck),
            Framed(merchant.SceneObject, layout.merchant, MerchantFrame),
            Framed(southWestPump.Station, layout.southWestPlot, PumpFrame),
            Framed(southEastPump.Station, layout.southEastPlot, PumpFrame),
        };

        // What each tag may open: where its tag lies (from the place of what it reveals: on a pump's pad in front
        // of its cabin, before the refinery's pads, inside the fence beside a truck's bay) and what it reveals.
        var buyables = new Dictionary<string, (Vector3 TagPlace, SceneObject Revealed)>
        {
            [WestPump] = (layout.westPump + PumpTagOffset, westPump.Station),
            [Refinery] = (layout.refinery + RefineryTagOffset, refinery.SceneObject),
            [GasTruck] = (GasTruckPlace(layout) + TruckTagOffset, gasTruck.Truck.Transform.Parent!.SceneObject),
            [Merchant] = (layout.merchant + MerchantTagOffset, merchant.SceneObject),
            [SouthWestPlot] = (layout.southWestPlot, southWestPlot.SceneObject),
            [SouthWestPump] = (layout.southWestPlot + PumpTagOffset, southWestPump.Station),
            [SouthEastPlot] = (layout.southEastPlot, southEastPlot.SceneObject),
            [SouthEastPump] = (layout.southEastPlot + PumpTagOffset, southEastPump.Station),
        };
        BuyableObject[] tags = [];
        if (money == null)
        {
            Log.Error($"[FieldStations] There is no currency at '{FieldContent.Money}'; no station can be bought.");
        }
        else
        {
            tags = Array.ConvertAll(layout.tags, tag =>
            {
                var (place, revealed) = buyables[tag.opens];
                return BuyableTag.Build("Tag " + tag.opens, place, revealed, tag.price, money, tag.caption);
            });
        }
        foreach (var tag in tags)
        {
            places.Add(new FramedPlace(tag.SceneObject, tag.Transform.Position + Vector3.UnitY * TagFrameHalfSize.Y, TagFrameHalfSize));
        }
        PumpStation.Built[] pumps = [firstPump, westPump, southWestPump, southEastPump];
        var haulers = HaulerYard.Build(layout.haulerYard, layout.haulerHire, equipment.HaulerCapacity, new HaulerYard.Route(pumps, petrolTruck, refinery, gasTruck));
        places.Add(Framed(haulers.SceneObject, layout.haulerYard, HaulerYardFrame));
        var manager = BuildGameManager(portal, tags, tutorial);
        var away = new SceneObject("Away Production").AddComponent<AwayProduction>();
        away.pumps = Array.ConvertAll(pumps, pump => pump.Pump);
        away.refinery = refinery;
        return new OpenStations(firstPump, petrolTruck, merchant, manager, away, [.. places]);
    }

    private static FramedPlace Framed(SceneObject station, Vector3 place, (Vector3 Centre, Vector3 HalfSize) frame) =>
        new(station, place + frame.Centre, frame.HalfSize);

    /// <summary>The truck's delivery pad and the truck across from it: the pad stays framed while the truck drives.</summary>
    private static FramedPlace FramedTruck(TruckStation.Built truck)
    {
        var station = truck.Truck.Transform.Parent!.SceneObject;
        var place = station.Transform.Position;
        var pad = truck.DeliveryPad.Position;
        var centre = (pad + place) * 0.5f + Vector3.UnitY * TruckFrameReach.Y;
        var halfSize = new Vector3(MathF.Abs(pad.X - place.X) * 0.5f, 0f, MathF.Abs(pad.Z - place.Z) * 0.5f) + TruckFrameReach;
        return new FramedPlace(station, centre, halfSize);
    }

    /// <summary>The game manager: it makes the workers the portal sends out and opens the field tag by tag.</summary>
    private static GameManager BuildGameManager(CityPortal portal, BuyableObject[] tags, Tutorial? tutorial)
    {
        var managerObject = new SceneObject("Game Manager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<GameManager>();
        manager.workerSpawnpoint = portal.workersPlaceToSpawn;
        manager.buyableObjects = tags;
        manager.tutorial = tutorial;
        if (TemplateRegistry.TryGet(FieldContent.WorkerTemplate, out var template) && template.GetComponent<OilWorker>() is { } worker)
        {
            manager.workerPrefab = worker;
        }
        else
        {
            Log.Error($"[FieldStations] No \"{FieldContent.WorkerTemplate}\" template with a worker is registered; the city cannot send workers.");
        }
        managerObject.SetActive(true);
        return manager;
    }
}
