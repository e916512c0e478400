using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Tutorials;

namespace Crudemont.Authoring;

/// <summary>
/// The field's stations and the order it opens in. A new player finds open what the tutorial teaches with: the
/// first pump beside the petrol truck, and the city portal. Everything else lies behind price tags on the ground,
/// where it will stand, offered one at a time by the game manager: a second pump, the refinery, the gas truck
/// that buys what it makes, the merchant, then the two southern plots with a pump each. The hauler yard
/// beside the road is open from the start; its haulers walk between these stations. Prices rise so that each
/// tag is the next goal, the first within a few minutes of play after the tutorial.
/// </summary>
public static class FieldStations
{
    public static readonly Vector3 FirstPumpPlace = new(12f, 0f, 0f);
    public static readonly Vector3 WestPumpPlace = new(-12f, 0f, 0f);
    public static readonly Vector3 RefineryPlace = new(-14f, 0f, -20f);
    public static readonly Vector3 MerchantPlace = new(14f, 0f, -21f);
    public static readonly Vector3 SouthWestPlotPlace = new(-12f, 0f, -40f);
    public static readonly Vector3 SouthEastPlotPlace = new(12f, 0f, -40f);
    /// <summary>Beside the road, just before the city, between the west pump's pad and the far fence.</summary>
    public static readonly Vector3 HaulerYardPlace = new(-7f, 0f, 14f);
    private static readonly Vector2 PlotSize = new(20f, 16f);

    /// <summary>
    /// The trucks wait on the roads outside the side fences, their delivery pads in gaps of the fence, and drive
    /// along those roads: the petrol truck beside the first pump, the gas truck on the refinery's side.
    /// </summary>
    public static readonly Vector3 PetrolTruckPlace = new(FieldScene.HalfWidth + 2.5f, 0f, -12f);
    public static readonly Vector3 GasTruckPlace = new(-FieldScene.HalfWidth - 2.5f, 0f, -12f);

    private const int PetrolLoad = 10;
    private const int PetrolPrice = 10;
    private const int GasLoad = 10;
    private const int GasPrice = 25;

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
    /// What the tutorial is played with, what the guide leads to after it, what works while the game is closed, and
    /// every place the field's camera may frame.
    /// </summary>
    public readonly record struct OpenStations(OilMachine FirstPump, OilTruck PetrolTruck, Merchant Merchant, GameManager Manager, AwayProduction Away,
        FramedPlace[] FramedPlaces);

    /// <summary>Places every station, the tags over the closed ones and the game manager that opens them.</summary>
    public static OpenStations Build(CityPortal portal, Canvas hud, Currency? money, Tutorial? tutorial)
    {
        // Built in a fixed order with fixed names: their saved records are keyed by what they are called.
        var firstPump = PumpStation.Build("First Pump", FirstPumpPlace, 0f);
        // Facing along the road with the pad on the field's side: the right of a truck facing +Z is +X.
        var petrolTruck = TruckStation.Build("Petrol Truck", PetrolTruckPlace, 180f, TypeOfBarrel.PETROL, PetrolLoad, PetrolPrice);

        var westPump = PumpStation.Build("West Pump", WestPumpPlace, 0f);
        var refinery = RefineryStation.Build("Refinery", RefineryPlace, 0f);
        var gasTruck = TruckStation.Build("Gas Truck", GasTruckPlace, 0f, TypeOfBarrel.GAS, GasLoad, GasPrice);
        var merchant = MerchantYard.Build("Merchant", MerchantPlace, 0f, hud, tutorial);
        var southWestPlot = LandTile.Build("South-West Plot", SouthWestPlotPlace, PlotSize);
        var southWestPump = PumpStation.Build("South-West Pump", SouthWestPlotPlace, 0f);
        var southEastPlot = LandTile.Build("South-East Plot", SouthEastPlotPlace, PlotSize);
        var southEastPump = PumpStation.Build("South-East Pump", SouthEastPlotPlace, 0f);

        var places = new List<FramedPlace>
        {
            Framed(firstPump, FirstPumpPlace, PumpFrame),
            FramedTruck(petrolTruck, PetrolTruckPlace),
            Framed(portal.SceneObject, portal.Transform.Position, PortalFrame),
            Framed(westPump, WestPumpPlace, PumpFrame),
            Framed(refinery.SceneObject, RefineryPlace, RefineryFrame),
            FramedTruck(gasTruck, GasTruckPlace),
            Framed(merchant.SceneObject, MerchantPlace, MerchantFrame),
            Framed(southWestPump, SouthWestPlotPlace, PumpFrame),
            Framed(southEastPump, SouthEastPlotPlace, PumpFrame),
        };

        BuyableObject[] tags = [];
        if (money == null)
        {
            Log.Error($"[FieldStations] There is no currency at '{FieldContent.Money}'; no station can be bought.");
        }
        else
        {
            tags =
            [
                BuyableTag.Build("Tag West Pump", WestPumpPlace + PumpTagOffset, westPump, 300, money, "PUMP"),
                BuyableTag.Build("Tag Refinery", RefineryPlace + RefineryTagOffset, refinery.SceneObject, 600, money, "REFINERY"),
                BuyableTag.Build("Tag Gas Truck", GasTruckPlace + TruckTagOffset, gasTruck.Transform.Parent!.SceneObject, 500, money, "GAS TRUCK"),
                BuyableTag.Build("Tag Merchant", MerchantPlace + MerchantTagOffset, merchant.SceneObject, 800, money, "MERCHANT"),
                BuyableTag.Build("Tag South-West Plot", SouthWestPlotPlace, southWestPlot.SceneObject, 1200, money, "LAND"),
                BuyableTag.Build("Tag South-West Pump", SouthWestPlotPlace + PumpTagOffset, southWestPump, 1800, money, "PUMP"),
                BuyableTag.Build("Tag South-East Plot", SouthEastPlotPlace, southEastPlot.SceneObject, 2400, money, "LAND"),
                BuyableTag.Build("Tag South-East Pump", SouthEastPlotPlace + PumpTagOffset, southEastPump, 3200, money, "PUMP"),
            ];
        }
        foreach (var tag in tags)
        {
            places.Add(new FramedPlace(tag.SceneObject, tag.Transform.Position + Vector3.UnitY * TagFrameHalfSize.Y, TagFrameHalfSize));
        }
        var pumps = Array.ConvertAll(new[] { firstPump, westPump, southWestPump, southEastPump }, pump => pump.GetComponent<OilMachine>()!);
        var haulers = HaulerYard.Build(HaulerYardPlace, new HaulerYard.Route(pumps, petrolTruck, refinery, gasTruck));
        places.Add(Framed(haulers.SceneObject, HaulerYardPlace, HaulerYardFrame));
        var manager = BuildGameManager(portal, tags, tutorial);
        var away = new SceneObject("Away Production").AddComponent<AwayProduction>();
        away.pumps = pumps;
        away.refinery = refinery;
        return new OpenStations(firstPump.GetComponent<OilMachine>()!, petrolTruck, merchant, manager, away, [.. places]);
    }

    private static FramedPlace Framed(SceneObject station, Vector3 place, (Vector3 Centre, Vector3 HalfSize) frame) =>
        new(station, place + frame.Centre, frame.HalfSize);

    /// <summary>The truck's delivery pad and the truck across from it: the pad stays framed while the truck drives.</summary>
    private static FramedPlace FramedTruck(OilTruck truck, Vector3 place)
    {
        var station = truck.Transform.Parent!.SceneObject;
        var pad = TruckStation.DeliveryPadOf(truck)?.Position ?? place;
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
