using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Derrick.Backend;
using Plumo.Crudemont;
using Plumo.Tutorials;
using Plumo.Upgrades;
using static Crudemont.Autoplay.AutoplayMoves;

namespace Crudemont.Autoplay;

/// <summary>
/// A player that keeps the field going from whatever state it finds: it taps the prompt, gathers waiting
/// workers, leads followers into pumps with room, hires at the city and pays the tags, the haulers and the
/// merchant's offers it can afford, and otherwise carries petrol from the pumps to the petrol truck or through the refinery to the
/// gas truck. It decides from what <see cref="FieldView"/> shows and acts only by keys and clicks.
/// </summary>
/// <remarks>Call <see cref="Step"/> once a frame, after the devices were read and before the frame's updates.</remarks>
public sealed class Autoplayer
{
    private const float WithinPad = 0.6f;
    // A load worth carrying; the tutorial's collect step asks for as many.
    private const int Load = 6;
    // A merchant's offer is worth its money when the next tag costs at least this many times as much.
    private const int TagToOfferRatio = 3;

    private readonly Tutorial? tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial);
    private IEnumerator<object?> play;
    // What the panels showed on the last visit: a price is only seen at the counter.
    private int? cityPrice;
    private bool cityMaxed;
    private int? cheapestOffer;
    // The lanes of the field in play, and the scene they were derived for.
    private FieldLanes? lanes;
    private Scene? lanesScene;

    // Whether the win screen's button is taken to the next field.
    private readonly bool movesOn;

    /// <param name="movesOn">Whether a whole field's win screen is taken to the next field.</param>
    public Autoplayer(bool movesOn = true)
    {
        this.movesOn = movesOn;
        play = Play().GetEnumerator();
    }

    /// <summary>Plays one frame's worth: sets the keys and the mouse for the frame about to run.</summary>
    public void Step()
    {
        try
        {
            play.MoveNext();
        }
        catch (Exception exception)
        {
            // A plan broken by a station that vanished under it starts over from what is on screen now.
            Log.Error($"[Autoplay] The player's plan failed and starts over: {exception}");
            InputFeed.ReleaseAllKeys();
            play = Play().GetEnumerator();
        }
    }

    private IEnumerable<object?> Play()
    {
        while (true)
        {
            if (ThePlayer.Instance == null || GameManager.Instance == null || !KnowsTheField())
            {
                // The splash or a loading field: nothing to play yet.
                yield return null;
                continue;
            }
            bool played = false;
            foreach (var frame in OneAction())
            {
                played = true;
                yield return frame;
            }
            if (!played)
            {
                // An action over before it began must not have the next one decided in the same frame, for ever.
                yield return null;
            }
        }
    }

    /// <summary>Whether the lanes of the field in play are known; a new field's are derived from its layout.</summary>
    private bool KnowsTheField()
    {
        var scene = Scenes.ActiveScene;
        if (scene != lanesScene)
        {
            lanesScene = scene;
            var layout = FieldScene.LayoutOf(scene?.Name) is { } path ? Assets.Load<FieldLayout>(path) : null;
            lanes = layout != null ? new FieldLanes(layout) : null;
            // What the panels showed belongs to the field left behind.
            cityPrice = null;
            cheapestOffer = null;
        }
        return lanes != null;
    }

    private IEnumerable<object?> Go(Vector3 target, float within) => AutoplayMoves.Go(lanes!, target, within);

    private IEnumerable<object?> OneAction()
    {
        var player = Player;
        int money = FieldView.Money();
        if (SceneObject.FindComponent<AwayPanelUI>() is { } away && FieldView.Shown(away) && away.GetComponentInChildren<Button>() is { } ok)
        {
            return Sequence(Click(ok), Stand(0.3f));
        }
        if (movesOn && SceneObject.FindComponent<WinScreen>() is { } won && FieldView.Shown(won) && won.GetComponentInChildren<Button>() is { } next)
        {
            return Sequence(Click(next), Stand(0.5f));
        }
        if (SceneObject.FindComponent<TapToPlay>() is { } prompt && FieldView.Shown(prompt) && prompt.GetComponentInChildren<Button>() is { } tap)
        {
            return Sequence(Click(tap), Stand(0.5f));
        }
        if (WaitingWorker() is { } worker)
        {
            return Sequence(WalkTo(worker.Transform.Position, within: 0.8f), WaitFor(() => worker.hasBeenCollectByPleyer, 2f));
        }
        if (player.qtdWorkersFollowing > 0 && PumpWithRoom() is { } pump)
        {
            return Sequence(Go(Zone(pump, Tags.Worker).Transform.Position, WithinPad),
                WaitFor(() => player.qtdWorkersFollowing == 0 || FieldView.RoomIn(pump) == 0, 10f));
        }
        if (WantsToHire(money))
        {
            return Hire();
        }
        if (AffordableTag(money) is { } tag)
        {
            return Sequence(Go(tag.Transform.Position, within: 0.3f), WaitFor(() => !FieldView.Shown(tag), 10f), Stand(0.5f),
                Go(new Vector3(0f, 0f, lanes!.Of(tag.Transform.Position.Z)), WithinPad));
        }
        if (WantsAHauler(money) is { } crew)
        {
            return HireHauler(crew);
        }
        if (WantsAnOffer(money) is { } merchant)
        {
            return VisitMerchant(merchant);
        }
        return Carry(player);
    }

    /// <summary>Takes barrels where they pay: gas to its truck, petrol into the refinery or onto the petrol truck, or fetches more.</summary>
    private IEnumerable<object?> Carry(ThePlayer player)
    {
        int load = Math.Min(Load, player.GetMaxCapacity());
        var refinery = OpenRefinery();
        var gasTruck = FieldView.Truck(TypeOfBarrel.GAS);
        bool refines = refinery != null && gasTruck != null;
        int gas = FieldView.Carried(TypeOfBarrel.GAS);
        int petrol = FieldView.Carried(TypeOfBarrel.PETROL);
        if (gas > 0 && gasTruck != null && FieldView.WaitsAtBay(gasTruck) && (gas >= load || !HasGasWaiting(refinery)))
        {
            return Deliver(gasTruck, TypeOfBarrel.GAS);
        }
        if (refines && HasGasWaiting(refinery) && player.HasCapacity() && petrol == 0)
        {
            var collect = refinery!.gasCollectTrigger!.Transform.Position;
            return Sequence(Go(collect, WithinPad), WaitFor(() => !player.HasCapacity() || !HasGasWaiting(refinery), 6f));
        }
        if (petrol >= load || (petrol > 0 && !player.HasCapacity()))
        {
            if (refines && RoomInRefinery(refinery!))
            {
                var deposit = refinery!.oilDeposiTrigger!.Transform.Position;
                return Sequence(Go(deposit, WithinPad), WaitFor(() => FieldView.Carried(TypeOfBarrel.PETROL) == 0 || !RoomInRefinery(refinery), 8f));
            }
            if (FieldView.Truck(TypeOfBarrel.PETROL) is { } truck && FieldView.WaitsAtBay(truck))
            {
                return Deliver(truck, TypeOfBarrel.PETROL);
            }
        }
        if (PumpToEmpty() is { } full && player.HasCapacity())
        {
            return Sequence(Go(Zone(full, Tags.Player).Transform.Position, WithinPad), WaitFor(() => !player.HasCapacity() || full.barrels.Count == 0, 8f));
        }
        return Stand(1f);
    }

    private IEnumerable<object?> Deliver(OilTruck truck, TypeOfBarrel kind) =>
        Sequence(Go(TruckStation.PadPlaceOf(truck), WithinPad), WaitFor(() => truck.HasCargo || FieldView.Carried(kind) == 0, 10f), Stand(0.2f));

    private IEnumerable<object?> Hire()
    {
        var portal = CityPortal.Instance!;
        foreach (var frame in Sequence(Go(portal.Transform.Position, WithinPad), Stand(0.2f)))
        {
            yield return frame;
        }
        var panel = portal.cityUpgradeUI;
        if (panel != null && FieldView.Shown(panel))
        {
            ReadCityPanel(panel);
            if (FieldView.Shown(panel.btUpgrade) && cityPrice <= FieldView.Money())
            {
                foreach (var frame in Sequence(Click(panel.btUpgrade!), Stand(0.2f)))
                {
                    yield return frame;
                }
                ReadCityPanel(panel);
            }
        }
        // Back to the field, so the hired workers meet the player on the way.
        foreach (var frame in Go(new Vector3(0f, 0f, lanes!.North), WithinPad))
        {
            yield return frame;
        }
    }

    private void ReadCityPanel(CityUpgradeUI panel)
    {
        cityMaxed = !FieldView.Shown(panel.btUpgrade);
        cityPrice = FieldView.NumberIn(panel.priceText?.Text);
    }

    /// <summary>
    /// Hires during the tutorial only at its hiring step, and later only while the pumps have room for everyone
    /// who would follow. A price not yet seen is worth a visit.
    /// </summary>
    private bool WantsToHire(int money)
    {
        if (CityPortal.Instance == null || cityMaxed || money < (cityPrice ?? 0))
        {
            return false;
        }
        if (tutorial is { IsDone: false })
        {
            return tutorial.Index == tutorial.IndexOfStep(Assets.Load<Step>(FieldContent.BuyWorkersStep)!);
        }
        int room = 0;
        foreach (var pump in SceneObject.FindComponents<OilMachine>())
        {
            room += FieldView.RoomIn(pump);
        }
        return room > Player.qtdWorkersFollowing;
    }

    private IEnumerable<object?> VisitMerchant(Merchant merchant)
    {
        var zone = merchant.interactibleArea!.Transform.Position;
        foreach (var frame in Sequence(Go(zone, WithinPad), Stand(0.3f)))
        {
            yield return frame;
        }
        var panel = merchant.merchantUI;
        if (panel == null || !FieldView.Shown(panel))
        {
            cheapestOffer = null;
            yield break;
        }
        foreach (var (button, price) in Offers(panel))
        {
            if (FieldView.Shown(button) && price <= FieldView.Money())
            {
                foreach (var frame in Sequence(Click(button!), Stand(0.2f)))
                {
                    yield return frame;
                }
            }
        }
        cheapestOffer = CheapestOffer(panel);
        foreach (var frame in Go(new Vector3(0f, 0f, lanes!.South), WithinPad))
        {
            yield return frame;
        }
    }

    /// <summary>The merchant's offers; the haulers' capacity only once a hauler is hired, as it is worth nothing before.</summary>
    private static List<(Button? Button, int? Price)> Offers(MerchantUI panel)
    {
        var offers = new List<(Button? Button, int? Price)>
        {
            (panel.btStack, FieldView.NumberIn(panel.stackPrice?.Text)),
            (panel.btRefinary, FieldView.NumberIn(panel.refinaryPrice?.Text)),
        };
        var haulerCapacity = SceneObject.FindComponent<HaulerCrew>()?.capacity;
        bool hired = SceneObject.FindComponent<Hauler>() != null;
        foreach (var offer in panel.offers)
        {
            offers.Add((hired || offer.upgrade != haulerCapacity ? offer.button : null, FieldView.NumberIn(offer.price?.Text)));
        }
        return offers;
    }

    /// <summary>
    /// The hauler crew when its next hire is paid by the money and does not hold back the next tag, as the
    /// merchant's offers must not; never during the tutorial.
    /// </summary>
    private HaulerCrew? WantsAHauler(int money)
    {
        if (tutorial is { IsDone: false } || SceneObject.FindComponent<HaulerHirePad>() is not { priceText.Text: { } label } pad
            || !label.StartsWith(HaulerHirePad.HirePrefix, StringComparison.Ordinal)
            || FieldView.NumberIn(label.AsSpan(HaulerHirePad.HirePrefix.Length)) is not int price || money < price)
        {
            return null;
        }
        int? nextTag = CheapestTag();
        return nextTag is null || (long)price * TagToOfferRatio <= nextTag ? pad.crew : null;
    }

    /// <summary>Up the road to the city, onto the hauler yard's pad until the hire lands, and back by the road.</summary>
    private IEnumerable<object?> HireHauler(HaulerCrew crew)
    {
        var pad = SceneObject.FindComponent<HaulerHirePad>()!.Transform.Position;
        var road = new Vector3(0f, 0f, pad.Z);
        int hired = crew.haulers.Count;
        return Sequence(Go(new Vector3(0f, 0f, lanes!.North), WithinPad), WalkTo(road), WalkTo(pad, WithinPad),
            WaitFor(() => crew.haulers.Count > hired, 2f), WalkTo(road), WalkTo(new Vector3(0f, 0f, lanes!.North)));
    }

    /// <summary>The cheapest offer the panel still shows; int.MaxValue once everything is bought.</summary>
    private static int CheapestOffer(MerchantUI panel)
    {
        int cheapest = int.MaxValue;
        foreach (var (button, price) in Offers(panel))
        {
            if (FieldView.Shown(button) && price is int value)
            {
                cheapest = Math.Min(cheapest, value);
            }
        }
        return cheapest;
    }

    /// <summary>The open merchant when one of its offers is affordable (or not yet seen) and does not hold back the next tag.</summary>
    private Merchant? WantsAnOffer(int money)
    {
        if (SceneObject.FindComponent<Merchant>() is not { interactibleArea.ActiveInHierarchy: true } merchant)
        {
            return null;
        }
        int offer = cheapestOffer ?? 0;
        if (offer == int.MaxValue || money < offer)
        {
            return null;
        }
        int? nextTag = CheapestTag();
        return nextTag is null || (long)offer * TagToOfferRatio <= nextTag ? merchant : null;
    }

    private BuyableObject? AffordableTag(int money)
    {
        if (tutorial is { IsDone: false })
        {
            return null;
        }
        foreach (var tag in SceneObject.FindComponents<BuyableObject>())
        {
            if (FieldView.PriceOf(tag) is int price && price <= money)
            {
                return tag;
            }
        }
        return null;
    }

    private static int? CheapestTag()
    {
        int? cheapest = null;
        foreach (var tag in SceneObject.FindComponents<BuyableObject>())
        {
            if (FieldView.PriceOf(tag) is int price && (cheapest == null || price < cheapest))
            {
                cheapest = price;
            }
        }
        return cheapest;
    }

    private static OilWorker? WaitingWorker()
    {
        OilWorker? nearest = null;
        float nearestDistance = float.MaxValue;
        foreach (var worker in SceneObject.FindComponents<OilWorker>())
        {
            float distance = Vector3.Distance(worker.Transform.Position, Position);
            if (!worker.hasBeenCollectByPleyer && distance < nearestDistance)
            {
                nearest = worker;
                nearestDistance = distance;
            }
        }
        return nearest;
    }

    private static OilMachine? PumpWithRoom()
    {
        foreach (var pump in SceneObject.FindComponents<OilMachine>())
        {
            if (FieldView.RoomIn(pump) > 0)
            {
                return pump;
            }
        }
        return null;
    }

    private static OilMachine? PumpToEmpty()
    {
        OilMachine? fullest = null;
        foreach (var pump in SceneObject.FindComponents<OilMachine>())
        {
            if (FieldView.IsWorking(pump) && (fullest == null || pump.barrels.Count > fullest.barrels.Count))
            {
                fullest = pump;
            }
        }
        return fullest;
    }

    private static Refinary? OpenRefinery() => SceneObject.FindComponent<Refinary>();

    private static bool HasGasWaiting(Refinary? refinery) => refinery != null && refinery.barrelsOfGas.Count > 0;

    /// <summary>Room for petrol as the refinery's "n/capacity" label shows it.</summary>
    private static bool RoomInRefinery(Refinary refinery) =>
        FieldView.Fraction(refinery.uiText?.Text) is var (stored, capacity) && stored < capacity;

    private static OilMachineInteractionHelper Zone(OilMachine pump, string targetTag)
    {
        foreach (var zone in pump.SceneObject.GetComponentsInChildren<OilMachineInteractionHelper>())
        {
            if (zone.targetTag == targetTag)
            {
                return zone;
            }
        }
        throw new InvalidOperationException($"The pump '{pump.SceneObject.Name}' has no zone for '{targetTag}'.");
    }

    private static IEnumerable<object?> Sequence(params IEnumerable<object?>[] parts)
    {
        foreach (var part in parts)
        {
            foreach (var frame in part)
            {
                yield return frame;
            }
        }
    }
}
