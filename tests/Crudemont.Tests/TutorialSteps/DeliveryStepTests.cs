using Crudemont.Tests.Trucks;
using Derrick;
using Plumo.Bank.Effects;
using Plumo.Crudemont;
using static Plumo.Crudemont.TypeOfBarrel;

namespace Crudemont.Tests.TutorialSteps;

/// <summary>
/// The two delivery steps on a truck field authored to ask for ten barrels, with the tutorial at the step
/// before theirs, at theirs, or past it.
/// </summary>
public sealed class DeliveryStepTests : IDisposable
{
    private const int Earlier = 0;
    private const int Delivery = 1;
    private const int Past = 2;

    // Nobody pays for the tags here; they only need a transaction to be complete.
    private static readonly TransactionParticleEmitter Bursts = new() { Name = "Bursts" };

    private readonly TempDirectory data = new();
    private TruckField? truckField;
    private Plumo.Tutorials.Tutorial tutorial = null!;
    private DirectionalSequenceOfArrow arrow = null!;
    private BuyableObject[] tags = [];
    private DeliveryTutorialStep step = null!;
    private int delivered;
    private int fullTrucks;

    public DeliveryStepTests() => Listen();

    // A disposed runtime drops every handler of the game's events, so each run is listened to afresh.
    private void Listen()
    {
        OilTruck.OnPlayedDelivedBarrel += CountDelivered;
        OilTruck.OnTruckIsFull += CountFull;
    }

    private TruckField Field => truckField!;

    private OilTruck Truck => Field.Truck;

    public void Dispose()
    {
        OilTruck.OnPlayedDelivedBarrel -= CountDelivered;
        OilTruck.OnTruckIsFull -= CountFull;
        truckField?.Dispose();
        data.Dispose();
    }

    // The once-step never changes the truck; the other asks for three until its step is done.
    [Theory]
    [InlineData(false, Earlier, "0/3")]
    [InlineData(false, Delivery, "0/3")]
    [InlineData(false, Past, "0/10")]
    [InlineData(true, Earlier, "0/10")]
    [InlineData(true, Past, "0/10")]
    public void Until_its_step_is_done_the_step_hides_the_other_tags_from_its_first_frame(bool once, int storedIndex, string request)
    {
        // The last tag is one the field has not reached yet.
        Open(once, storedIndex, tagsShown: [true, true, false]);
        Assert.Equal([true, true, false], TagsShown());
        Assert.Equal(10, Truck.requestingQuantity);

        Field.Host.RunFrame();

        bool pending = storedIndex != Past;
        Assert.Equal(pending ? [false, false, false] : [true, true, false], TagsShown());
        Assert.Equal(request, Truck.text!.Text);
        Assert.Equal(storedIndex == Delivery, arrow.target == Field.Pad);
        Assert.Equal(storedIndex, tutorial.Index);
        Assert.Empty(Field.Log.Problems);
    }

    [Fact]
    public void The_full_truck_finishes_the_running_step_which_shows_the_tags_again_and_the_truck_asks_for_ten_again()
    {
        Open(once: false, Delivery, tagsShown: [true, true]);
        Field.RunUntilReady();
        int moneyBefore = Field.Money.CurrentValue;

        FillTruck(barrelsCarried: 5);

        Assert.Equal(3, Truck.CurrentCargo);
        Assert.Equal(2, Field.Player.Barrels.Count);
        Assert.Equal(Past, tutorial.Index);
        Assert.Equal(10, Truck.requestingQuantity);
        Assert.Equal([true, true], TagsShown());
        Field.Host.RunSeconds(3f);
        Assert.Equal(moneyBefore + 30, Field.Money.CurrentValue);
        Assert.Empty(Field.Log.Problems);
    }

    // A hire while the step runs advances the tutorial past it with no full truck.
    [Fact]
    public void The_step_ended_by_another_steps_advance_shows_the_tags_again_and_the_truck_asks_for_ten_again()
    {
        Open(once: false, Delivery, tagsShown: [true]);
        Field.RunUntilReady();
        Assert.Equal(3, Truck.requestingQuantity);

        tutorial.Steps[Past].Next();
        Field.Host.RunFrame();

        Assert.Equal(Past, tutorial.Index);
        Assert.Equal(0, fullTrucks);
        Assert.Equal((10, "0/10"), (Truck.requestingQuantity, Truck.text!.Text));
        Assert.Equal([true], TagsShown());
    }

    [Fact]
    public void A_full_truck_while_the_step_before_runs_is_not_heard_and_the_first_full_truck_after_its_start_finishes_it()
    {
        Open(once: false, Earlier, tagsShown: [true]);
        Field.RunUntilReady();

        FillTruck(barrelsCarried: 3);
        Assert.Equal(Earlier, tutorial.Index);
        Assert.Equal(3, Truck.requestingQuantity);
        Assert.Equal([false], TagsShown());

        tutorial.Steps[Earlier].Next();
        Assert.Same(Field.Pad, arrow.target);
        Field.WalkPlayerTo(TruckField.Away);
        Assert.True(Field.Host.RunUntil(() => !Truck.HasCargo && !Truck.ShouldComeback, 60 * 20), "the truck never came back");
        FillTruck(barrelsCarried: 3);

        Assert.Equal(2, fullTrucks);
        Assert.Equal(Past, tutorial.Index);
        Assert.Equal(10, Truck.requestingQuantity);
        Assert.Equal([true], TagsShown());
    }

    [Fact]
    public void Four_barrels_restored_on_board_are_filled_up_by_the_next_barrel_and_all_five_are_paid()
    {
        TruckField.QuitWithLoad(data.Path, 4);
        Listen();
        Open(once: false, Delivery, tagsShown: []);
        Field.Host.RunFrame();
        Assert.Equal("4/3", Truck.text!.Text);
        Assert.False(Truck.HasCargo);
        Field.RunUntilReady();
        int moneyBefore = Field.Money.CurrentValue;

        FillTruck(barrelsCarried: 2);

        Assert.Equal(5, Truck.CurrentCargo);
        Assert.Single(Field.Player.Barrels);
        Assert.Equal(Past, tutorial.Index);
        Assert.Equal(10, Truck.requestingQuantity);
        Field.Host.RunSeconds(3f);
        Assert.Equal(moneyBefore + 50, Field.Money.CurrentValue);
    }

    // A game update lowered the truck's request under the load saved on board, and the step is created first:
    // the truck's restore fills it before the step's first frame has had the truck ask for three.
    [Fact]
    public void A_truck_filled_by_its_restore_before_the_steps_first_frame_finishes_the_step_and_keeps_its_own_request()
    {
        TruckField.QuitWithLoad(data.Path, 4);
        Listen();
        truckField = new TruckField(data.Path, requestingQuantity: 3, placeBeforeTruck: (stepObject, truck) =>
        {
            tutorial = TestTutorial.At(Delivery, "Earlier", "Deliver", "Later");
            var deliver = stepObject.AddComponent<DeliverBarrelsTutorialStep>();
            deliver.step = tutorial.Steps[Delivery];
            deliver.oilTruck = truck;
            deliver.directionalArrow = TestTutorial.Arrow();
            deliver.localArrow = truck.Transform;
        });
        int moneyBefore = Field.Money.CurrentValue;
        Field.Host.RunFrame();

        Assert.Equal(1, fullTrucks);
        Assert.Equal(Past, tutorial.Index);
        Assert.Equal(3, Truck.requestingQuantity);
        Assert.True(Field.Host.RunUntil(() => Truck.ShouldComeback, 60 * 20), "the full truck never left");
        Assert.Equal(moneyBefore + 40, Field.Money.CurrentValue);
        Assert.Empty(Field.Log.Problems);
    }

    [Fact]
    public void The_once_step_is_finished_by_the_first_barrel_delivered_after_its_start_and_leaves_the_request_alone()
    {
        Open(once: true, Earlier, tagsShown: [true]);
        Field.RunUntilReady();
        Field.WalkPlayerTo(Field.PadCentre);

        DeliverOne();
        Assert.Equal(Earlier, tutorial.Index);

        tutorial.Steps[Earlier].Next();
        Assert.Same(Field.Pad, arrow.target);
        DeliverOne();
        Assert.Equal(Past, tutorial.Index);
        Assert.Equal([true], TagsShown());

        DeliverOne();
        Assert.Equal(Past, tutorial.Index);
        Assert.Equal(3, delivered);
        Assert.Equal(10, Truck.requestingQuantity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_destroyed_while_it_runs_no_longer_hears_the_trucks(bool once)
    {
        Open(once, Delivery, tagsShown: []);
        Field.Host.RunFrame();
        Component.Destroy(step);
        Field.RunUntilReady();

        // Each barrel is delivered, and the third meets the lowered request.
        DeliverAll(barrels: 3);

        Assert.Equal(3, delivered);
        Assert.Equal(once ? 0 : 1, fullTrucks);
        Assert.Equal(Delivery, tutorial.Index);
    }

    /// <summary>
    /// Loads the truck field and places the step on the middle of three steps, wired to the truck, a guide
    /// arrow and one price tag per entry of <paramref name="tagsShown"/>, shown or hidden as given.
    /// </summary>
    private void Open(bool once, int storedIndex, bool[] tagsShown)
    {
        truckField = new TruckField(data.Path);
        tutorial = TestTutorial.At(storedIndex, "Earlier", "Deliver", "Later");
        arrow = TestTutorial.Arrow();
        tags = new BuyableObject[tagsShown.Length];
        for (int i = 0; i < tags.Length; i++)
        {
            tags[i] = Tag($"Tag {i}");
            tags[i].SceneObject.SetActive(tagsShown[i]);
        }
        step = once ? Place<DeliverBarrelsOnceTutorialStep>() : Place<DeliverBarrelsTutorialStep>();
    }

    private T Place<T>() where T : DeliveryTutorialStep, new() =>
        TestTutorial.Place<T>(tutorial.Steps[Delivery], s =>
        {
            s.otherBuyables = tags;
            s.directionalArrow = arrow;
            s.localArrow = Field.Pad;
            s.oilTruck = Truck;
        });

    private static BuyableObject Tag(string name)
    {
        var station = new SceneObject($"{name} Station");
        station.SetActive(false);
        return Spawn.Component<BuyableObject>(name, tag =>
        {
            tag.boughtGameObject = station;
            tag.visualTransaction = Bursts;
        });
    }

    private bool[] TagsShown() => tags.Select(t => t.SceneObject.ActiveSelf).ToArray();

    /// <summary>The player brings <paramref name="barrelsCarried"/> petrol barrels to the pad and stays until the truck is full.</summary>
    private void FillTruck(int barrelsCarried)
    {
        Field.Carry(Enumerable.Repeat(PETROL, barrelsCarried).ToArray());
        Field.WalkPlayerTo(Field.PadCentre);
        Assert.True(Field.Host.RunUntil(() => Truck.HasCargo, 60), "the truck did not fill up");
    }

    /// <summary>The player brings <paramref name="barrels"/> petrol barrels to the pad and stays until the truck has taken them all.</summary>
    private void DeliverAll(int barrels)
    {
        Field.Carry(Enumerable.Repeat(PETROL, barrels).ToArray());
        Field.WalkPlayerTo(Field.PadCentre);
        Assert.True(Field.Host.RunUntil(() => Field.Player.Barrels.Count == 0, 60), "the truck did not take the barrels");
    }

    /// <summary>The player, standing on the pad, takes up one petrol barrel, which the truck takes.</summary>
    private void DeliverOne()
    {
        int before = delivered;
        Field.Carry(PETROL);
        Assert.True(Field.Host.RunUntil(() => delivered == before + 1, 30), "the truck did not take the barrel");
    }

    private void CountDelivered() => delivered++;

    private void CountFull() => fullTrucks++;
}
