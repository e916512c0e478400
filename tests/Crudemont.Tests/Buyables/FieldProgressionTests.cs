/*
 * Checks which tags and stations the game manager shows as purchases and the tutorial open the
 * field. A test makes its tags with PlacedTags, hands them to a manager and runs a frame, in which
 * the manager sets out the field. Purchases are then made by calling BuyObject directly, without
 * player or money. States turns the tags into one line of words, so a whole field is compared at
 * once and a failure reads plainly.
 */
using Derrick;
using Plumo.Bank.Effects;
using Plumo.Crudemont;
using Plumo.Tutorials;

namespace Crudemont.Tests.Buyables;

/// <summary>The game manager opening the field one price tag at a time, from the start and after each purchase.</summary>
public sealed class FieldProgressionTests : IDisposable
{
    // Nobody pays here; the tags only need a transaction to be complete.
    private static readonly TransactionParticleEmitter Bursts = new() { Name = "Bursts" };

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no host or log is shared between
    /// them.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void The_field_shows_what_is_bought_up_to_the_first_unbought_tag_offers_it_and_hides_the_rest()
    {
        // The third tag is bought behind an unbought one, so the field must stop at the second and
        // keep the third hidden in spite of its purchase.
        var tags = PlacedTags(bought: [true, false, true, false]);
        var manager = Manager(tags);
        host.RunFrame();

        Assert.Equal("bought, for sale, hidden, hidden", States(tags));
        Assert.False(manager.hasBoughtEverything);

        // Buying the offered tag reaches the third, bought out of order, and offers the fourth.
        tags[1].BuyObject(true, true);
        Assert.Equal("bought, bought, bought, for sale", States(tags));

        tags[3].BuyObject(true, true);
        // The flag turns true only with the last purchase, when no unbought tag is left to offer.
        Assert.True(manager.hasBoughtEverything);
        Assert.Equal("bought, bought, bought, bought", States(tags));

        // A destroyed manager no longer listens.
        SceneObject.Destroy(manager.SceneObject);
        host.RunFrame();
        // Hiding a bought tag by hand gives a manager that still listened something to put right.
        // The outsider's purchase is the signal it would answer, so the tag staying hidden shows
        // that nobody did.
        tags[0].DisableBecauseProgression();
        Outsider().BuyObject(true, true);
        Assert.Equal("hidden, bought, bought, bought", States(tags));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void With_everything_bought_at_start_the_field_is_whole_and_purchases_are_no_longer_heard()
    {
        var tags = PlacedTags(bought: [true, true]);
        var manager = Manager(tags);
        host.RunFrame();

        Assert.True(manager.hasBoughtEverything);
        Assert.Equal("bought, bought", States(tags));

        // The same probe on a living manager: it started with nothing left to sell, so a later
        // purchase must not make it set out the field again.
        tags[0].DisableBecauseProgression();
        Outsider().BuyObject(true, true);
        Assert.Equal("hidden, bought", States(tags));
    }

    [Fact]
    public void An_empty_list_counts_as_everything_bought()
    {
        var manager = Manager([]);
        host.RunFrame();

        // With no tags there is no unbought one to stop at, so an empty field counts as complete
        // and is not reported as a problem.
        Assert.True(manager.hasBoughtEverything);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void While_the_tutorial_runs_every_tag_is_hidden_and_the_first_purchase_opens_the_field()
    {
        var tutorial = TestTutorial.Unfinished();
        var tags = PlacedTags(bought: [true, false, false]);
        var manager = Manager(tags, tutorial);
        host.RunFrame();

        // Even the tag bought beforehand is hidden along with its station until the field opens.
        Assert.Equal("hidden, hidden, hidden", States(tags));
        Assert.False(manager.hasBoughtEverything);

        // A purchase the tutorial leads the player to, outside the field's list.
        Outsider().BuyObject(true, true);
        // The purchased tag is not in the manager's list, yet the field opens: the manager hears
        // every tag's purchase here, not just those of its own. It then sets out the list as
        // usual, up to the first unbought tag.
        Assert.Equal("bought, for sale, hidden", States(tags));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tutorial_that_ends_without_a_purchase_opens_the_field(bool skipped)
    {
        var tutorial = TestTutorial.Unfinished();
        var tags = PlacedTags(bought: [false, false]);
        Manager(tags, tutorial);
        host.RunFrame();
        Assert.Equal("hidden, hidden", States(tags));

        // Both ways of ending must open the field. One AdvanceStep is enough because the
        // unfinished tutorial has a single step left, as the check on IsDone confirms.
        if (skipped)
        {
            tutorial.Skip();
        }
        else
        {
            tutorial.AdvanceStep();
        }
        Assert.True(tutorial.IsDone);
        Assert.Equal("for sale, hidden", States(tags));
    }

    [Fact]
    public void An_empty_entry_is_reported_and_passed_over()
    {
        var tags = PlacedTags(bought: [true, false]);
        // The gap sits between two real tags, so the second is offered only if the manager carries
        // on past it. The message must name the index, 1, for the entry to be found.
        Manager([tags[0], null!, tags[1]]);
        host.RunFrame();

        Assert.Contains(log.Errors, e => e.Contains("buyableObjects[1]"));
        Assert.Equal("bought, for sale", States(tags));
    }

    /// <summary>Tags that keep nothing, each over a station of its own; the unbought ones start offered, as placed.</summary>
    private static BuyableObject[] PlacedTags(bool[] bought)
    {
        var tags = new BuyableObject[bought.Length];
        for (int i = 0; i < tags.Length; i++)
        {
            var station = new SceneObject($"Station {i}");
            // Hidden at first, so that an unbought tag with its station reads as "for sale" before
            // a manager has touched it.
            station.SetActive(false);
            tags[i] = Spawn.Component<BuyableObject>($"Tag {i}", tag =>
            {
                tag.boughtGameObject = station;
                tag.visualTransaction = Bursts;
            });
            // Bought before a manager exists, so the manager finds the purchase already made when
            // it starts and does not hear it happen.
            if (bought[i])
            {
                tags[i].BuyObject(true);
            }
        }
        return tags;
    }

    /// <summary>
    /// A tag kept out of the manager's list, bought only to send out the notice of a purchase. Its
    /// own station does not show up in States.
    /// </summary>
    private static BuyableObject Outsider() => Spawn.Component<BuyableObject>("Outside Tag", tag =>
    {
        tag.boughtGameObject = new SceneObject("Outside Station");
        tag.visualTransaction = Bursts;
    });

    private static GameManager Manager(BuyableObject[] tags, Tutorial? tutorial = null) =>
        Spawn.Component<GameManager>("Game Manager", manager =>
        {
            manager.buyableObjects = tags;
            manager.tutorial = tutorial;
        });

    private static string States(BuyableObject[] tags) => string.Join(", ", tags.Select(State));

    /// <summary>
    /// Reads a tag's state from two flags, the tag shown and its station shown. The fourth pair,
    /// both shown, gets words that no test expects, so it fails the comparison with a readable
    /// text.
    /// </summary>
    private static string State(BuyableObject tag) => (tag.SceneObject.ActiveSelf, tag.boughtGameObject!.ActiveSelf) switch
    {
        (false, true) => "bought",
        (true, false) => "for sale",
        (false, false) => "hidden",
        _ => "tag and station both shown",
    };
}
