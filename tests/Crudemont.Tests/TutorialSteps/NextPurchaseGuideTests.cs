/*
 * Runs the real field through FieldPlayer with a chosen stored tutorial index, then checks which
 * transform the guide's arrow targets. Each test sets up purchases, city level and money, lets
 * frames run so the guide can react, and compares the target through Describe, which turns it into
 * a word such as "city" or "tag 4". The last test measures the guide's goal lookup for allocations
 * instead of moving the arrow about.
 */
using Crudemont.Authoring;
using Crudemont.Tests.Field;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Upgrades;

namespace Crudemont.Tests.TutorialSteps;

/// <summary>The guide arrow and its marker after the tutorial, on the real field: they lead to the next thing to buy.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class NextPurchaseGuideTests : DataDirectoryTest
{
    // The field's tags cost 300, 600, 500, 800, 2200, ...; the city's levels 50, 150, 400, 900, 2000 (level 5 is its
    // last); the merchant's carrying limit 100 at its first level.
    [Theory]
    [InlineData(0, 1, 300, "tag 0")]
    [InlineData(0, 1, 200, "city")]
    [InlineData(0, 5, 200, "tag 0")]
    [InlineData(4, 5, 150, "merchant")]
    [InlineData(4, 5, 2200, "tag 4")]
    [InlineData(4, 5, 50, "tag 4")]
    [InlineData(8, 1, 5000, "none")]
    public void After_the_tutorial_the_arrow_leads_to_the_tag_the_money_pays_else_the_city_or_the_merchant_and_nowhere_on_a_whole_field(
        int tagsBought, int cityLevel, int money, string expected)
    {
        // The six steps are numbered 0 to 5, so a stored index of 6 starts the field with the
        // tutorial done.
        using var game = new FieldPlayer(data.Path, () => SettingsStore.SetInt(Plumo.Tutorials.Tutorial.TutorialDoneKey, 6));
        var tags = FieldParts.FieldTags();
        for (int i = 0; i < tagsBought; i++)
        {
            tags[i].BuyObject(true, true);
        }
        Assets.Load<Upgrade>(FieldContent.CityUpgrade)!.SetLevel(cityLevel);
        // Set after the purchases and the city level, so the guide sees exactly this amount
        // whatever they did to the balance.
        SetMoney(money);
        game.Host.RunFrames(2);

        var guide = SceneObject.FindComponent<NextPurchaseGuide>()!;
        var arrow = guide.arrow!;
        var marker = SceneObject.FindComponent<TutorialTargetMarker>()!;
        // With 8 tags bought, 5000 would pay for a city level, yet "none" is expected: a whole
        // field ends the guiding.
        Assert.Equal(expected, Describe(arrow.target, tags));
        Assert.Equal(expected != "none", marker.marker!.ActiveSelf);
        // The arrow's picture is checked only here, because with a target its visibility also
        // depends on the player's distance.
        if (expected == "none")
        {
            Assert.False(arrow.arrowSprite!.Enabled);
        }
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void While_the_tutorial_runs_the_arrow_keeps_to_its_steps_and_when_it_ends_it_turns_to_the_first_tag()
    {
        using var game = new FieldPlayer(data.Path, () => SettingsStore.SetInt(Plumo.Tutorials.Tutorial.TutorialDoneKey, 5));
        var arrow = SceneObject.FindComponent<NextPurchaseGuide>()!.arrow!;
        var portal = SceneObject.FindComponent<CityPortal>()!;
        Assert.Same(portal.Transform, arrow.target);

        // The hire that ends the tutorial spends what would have paid for a second one.
        SetMoney(100);
        portal.UpgradeLevel();
        // At most 100 is left, short of tag 0's 300, so the arrow shows what to save for.
        game.Host.RunFrames(2);

        Assert.True(Assets.Load<Plumo.Tutorials.Tutorial>(FieldContent.Tutorial)!.IsDone);
        Assert.Equal("tag 0", Describe(arrow.target, FieldParts.FieldTags()));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Following_the_goal_each_frame_allocates_nothing()
    {
        using var game = new FieldPlayer(data.Path, () => SettingsStore.SetInt(Plumo.Tutorials.Tutorial.TutorialDoneKey, 6));
        var tags = FieldParts.FieldTags();
        for (int i = 0; i < 4; i++)
        {
            tags[i].BuyObject(true, true);
        }
        Assets.Load<Upgrade>(FieldContent.CityUpgrade)!.SetLevel(5);
        SetMoney(150);
        var guide = SceneObject.FindComponent<NextPurchaseGuide>()!;
        // Start-up work and first-use allocations happen in these frames, outside the measured
        // loop.
        game.Host.RunFrames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Reading Goal directly, with no frames run, keeps the engine's own allocations out of
            // the count.
            _ = guide.Goal;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("merchant", Describe(guide.arrow!.target, tags));
        Assert.Equal(0, allocated);
    }

    private static void SetMoney(int amount)
    {
        var money = Assets.Load<Currency>(FieldContent.Money)!;
        // Emptying the balance first makes the result exactly the amount, whatever the field
        // started with.
        money.Spend(money.CurrentValue);
        money.Gain(amount);
    }

    private static string Describe(Transform? target, BuyableObject[] tags)
    {
        if (target == null)
        {
            return "none";
        }
        if (target == SceneObject.FindComponent<CityPortal>()!.Transform)
        {
            return "city";
        }
        // Inactive objects are searched too, so the comparison still works while the merchant is
        // not on the field.
        if (target == SceneObject.FindComponent<Merchant>(includeInactive: true)!.interactibleArea!.Transform)
        {
            return "merchant";
        }
        int index = Array.FindIndex(tags, tag => tag.Transform == target);
        // An unexpected target gives its object's name, which makes the failed comparison
        // readable.
        return index >= 0 ? "tag " + index : target.SceneObject.Name;
    }
}
