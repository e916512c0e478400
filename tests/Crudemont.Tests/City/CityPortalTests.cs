/*
 * Checks the portal on the city made in code: buying, showing a city bought earlier, what the
 * panel offers, the swing of the cameras and the portal's destruction. Each test builds a
 * CityFixture on the host that is already open, runs a frame so the components start, then acts
 * through the panel or by moving the player. Purchases are counted through a static event, so the
 * handler added in the constructor must be removed in Dispose or it would stay attached after the
 * test.
 */
using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.City;

public sealed class CityPortalTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private int purchasesHeard;

    public CityPortalTests() => CityPortal.OnBuyWorkers += CountPurchase;

    public void Dispose()
    {
        CityPortal.OnBuyWorkers -= CountPurchase;
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Buying_at_level_0_shows_the_first_building_and_sends_its_workers_to_the_player()
    {
        var city = new CityFixture(money: 500);
        host.RunFrame();

        // The handler is called directly, while the panel is still hidden and the player stands
        // off the pad.
        city.Panel.UpgradeButtonClick();

        Assert.Empty(log.Problems);
        Assert.True(city.Buildings[0].ActiveSelf);
        Assert.Same(city.Buildings[0], city.Portal.currentActiveCityObj);
        Assert.Equal(1, purchasesHeard);
        var workers = CityFixture.Workers();
        Assert.Equal(3, workers.Length);
        Assert.All(workers, w => Assert.Equal(CityFixture.SpawnPosition, w.Transform.Position));
        Assert.All(workers, w => Assert.Same(city.Player.Transform, w.currentTarget));
        // The first level costs 100 of the 500.
        Assert.Equal((1, 400), (city.Upgrade.Level, city.Money.CurrentValue));
        Assert.Equal(3, city.Player.qtdWorkersFollowing);

        // Counted when made, so starting does not count them again.
        host.RunFrame();
        Assert.Equal(3, city.Player.qtdWorkersFollowing);

        // The next level replaces the building and prices and staffs itself from the raised level.
        city.Panel.UpgradeButtonClick();
        Assert.Equal([false, true, false], city.Buildings.Select(b => b.ActiveSelf));
        // The second purchase takes 200 of the remaining 400 and adds 4 workers to the first 3.
        Assert.Equal((2, 200, 7), (city.Upgrade.Level, city.Money.CurrentValue, CityFixture.Workers().Length));
    }

    [Fact]
    public void A_purchase_made_during_a_frame_ends_that_frame_with_its_money_level_and_followers_in_the_store()
    {
        var city = new CityFixture(money: 500);
        host.RunFrame();
        // A click is handled inside a frame, after the frame's new components have started.
        new SceneObject("Click").AddComponent<ActionInFrame>().action = city.Panel.UpgradeButtonClick;

        host.RunFrame();

        // Read straight after the one frame in which the purchase ran, so a value saved a frame
        // late would fail here.
        var record = StationRecord.Read<PlayerStateSaveInfo>(city.Player.SceneObject);
        Assert.Equal((1, 400, 3), (SettingsStore.GetInt("Plumo.Upgrade.LevelCity"), SettingsStore.GetInt(city.Money.SaveKey), record?.workers));
        host.RunFrames(2);
        // The frames that follow must not overwrite the record with a different count.
        Assert.Equal(3, StationRecord.Read<PlayerStateSaveInfo>(city.Player.SceneObject)?.workers);
    }

    [Fact]
    public void A_city_bought_in_an_earlier_run_shows_its_building_before_the_first_frame()
    {
        var city = new CityFixture(level: 2);
        host.RunFrame();

        // Level 1 shows the building at index 0, so level 2 shows the one at index 1. A restored
        // level brings back its building but makes no workers.
        Assert.Equal([false, true, false], city.Buildings.Select(b => b.ActiveSelf));
        Assert.Same(city.Buildings[1], city.Portal.currentActiveCityObj);
        Assert.Empty(CityFixture.Workers());
    }

    /// <summary>
    /// The first price is 100: exactly that much enables the button, and one less does not.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void The_panel_offers_the_next_level_with_its_workers_and_price_and_a_button_usable_only_with_the_money(int money, bool interactable)
    {
        var city = new CityFixture(money: money, level: 0);
        host.RunFrame();

        city.Panel.TogglePanel(true);

        Assert.Equal("Level 0              Level 1", city.Panel.levelText!.Text);
        Assert.Equal(("3", "100"), (city.Panel.workersText!.Text, city.Panel.priceText!.Text));
        Assert.Equal(interactable, city.Panel.btUpgrade!.Interactable);
        Assert.True(city.Panel.btUpgrade.SceneObject.ActiveSelf);
        Assert.False(city.Panel.maxedOutText!.ActiveSelf);
    }

    [Fact]
    public void Reopening_the_panel_at_the_top_level_leaves_only_the_maxed_out_text_and_the_price()
    {
        // With maxLevel 3 the levels run 0, 1, 2, so one purchase from level 1 reaches the top.
        var city = new CityFixture(money: 1000, level: 1);
        host.RunFrame();
        city.Panel.TogglePanel(true);
        city.Panel.UpgradeButtonClick();
        city.Panel.TogglePanel(false);

        city.Panel.TogglePanel(true);

        var panel = city.Panel;
        // The purchase cost 200, so 800 is left, more than any price. The button is therefore
        // hidden by the level and not by a lack of money.
        Assert.Equal(
            (false, false, true, true, false),
            (panel.levelText!.SceneObject.ActiveSelf, panel.workersText!.SceneObject.ActiveSelf, panel.priceText!.SceneObject.ActiveSelf,
                panel.maxedOutText!.ActiveSelf, panel.btUpgrade!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Stepping_on_the_pad_swings_the_view_to_the_city_and_leaving_or_closing_swings_it_back_once()
    {
        var city = new CityFixture();
        // The trigger reaches from z 8 to z 12, so the player starts well outside and the first
        // walk is a real entry.
        city.PlayerBody.Transform.Position = new Vector3(0f, 0f, -10f);
        host.RunFrames(2);
        Assert.Same(city.PlayerCam, city.Rig.LiveCamera);

        WalkTo(city, CityFixture.PadPosition);
        Assert.True(city.Panel.SceneObject.ActiveSelf);
        // The two priorities are exchanged, which makes the city camera the higher one and so the
        // live one.
        Assert.Equal((9, 10), (city.PlayerCam.Priority, city.CityCam.Priority));
        Assert.Same(city.CityCam, city.Rig.LiveCamera);

        WalkTo(city, new Vector3(0f, 0f, -10f));
        Assert.False(city.Panel.SceneObject.ActiveSelf);
        Assert.Equal((10, 9), (city.PlayerCam.Priority, city.CityCam.Priority));

        WalkTo(city, CityFixture.PadPosition);
        // The player is still on the pad here, so the walk that follows leaves the trigger with
        // the view already handed back.
        city.Panel.CloseButtonClick();
        Assert.False(city.Panel.SceneObject.ActiveSelf);
        Assert.Equal((10, 9), (city.PlayerCam.Priority, city.CityCam.Priority));

        // Leaving after the close button must not swing the view a second time.
        WalkTo(city, new Vector3(0f, 0f, -10f));
        Assert.Equal((10, 9), (city.PlayerCam.Priority, city.CityCam.Priority));
        Assert.Same(city.PlayerCam, city.Rig.LiveCamera);
    }

    [Fact]
    public void A_destroyed_portal_no_longer_answers_its_panel()
    {
        var city = new CityFixture(money: 500);
        host.RunFrame();

        SceneObject.Destroy(city.Portal.SceneObject);
        // A frame passes so that the destruction has taken effect before the click.
        host.RunFrame();
        city.Panel.UpgradeButtonClick();

        // The panel outlives its portal, and its button must then change neither the level nor the
        // money.
        Assert.Equal((0, 500), (city.Upgrade.Level, city.Money.CurrentValue));
        Assert.Null(CityPortal.Instance);
    }

    /// <summary>
    /// Moves the player through its physics body and runs three frames, so that entering or leaving
    /// the trigger is handled before the caller checks.
    /// </summary>
    private void WalkTo(CityFixture city, Vector3 position)
    {
        city.PlayerBody.MovePosition(position);
        host.RunFrames(3);
    }

    private void CountPurchase() => purchasesHeard++;

    /// <summary>Runs its action once, from its first per-frame call.</summary>
    private sealed class ActionInFrame : Component
    {
        public Action? action;

        protected override void OnFrame()
        {
            // Cleared after the call, so the frames that follow do not buy again.
            action?.Invoke();
            action = null;
        }
    }
}
