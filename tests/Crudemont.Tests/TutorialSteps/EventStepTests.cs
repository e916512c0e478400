using System.Numerics;
using Crudemont.Tests.City;
using Crudemont.Tests.Player;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.TutorialSteps;

/// <summary>The steps finished by one event of a station, which also finishes an earlier step running at the time.</summary>
public sealed class EventStepTests
{
    // The tutorial is at the step before the component's, at its step, or already past it.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void Drag_to_move_advances_the_tutorial_at_the_first_move_unless_its_step_is_behind(int storedIndex, int expectedIndex)
    {
        using var field = new CarrierField();
        var tutorial = TestTutorial.At(storedIndex, "Earlier", "Drag", "Later");
        TestTutorial.Place<DragToMoveTutorialStep>(tutorial.Steps[1]);
        field.Host.RunFrames(3);
        Assert.Equal(storedIndex, tutorial.Index);

        field.Stick(Vector2.UnitY);
        field.Host.RunFrames(3);
        field.Stick(Vector2.Zero);
        field.Host.RunFrame();
        field.Stick(Vector2.UnitX);
        field.Host.RunFrames(3);

        Assert.Equal(expectedIndex, tutorial.Index);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    public void Buy_workers_points_at_the_portal_and_advances_the_tutorial_at_a_purchase_unless_its_step_is_behind(int storedIndex, int expectedIndex)
    {
        using var host = new HeadlessHost();
        var city = new CityFixture(money: 500);
        var tutorial = TestTutorial.At(storedIndex, "Earlier", "Buy", "Later");
        var arrow = TestTutorial.Arrow();
        var step = TestTutorial.Place<BuyWorkersTutorialStep>(tutorial.Steps[1], s =>
        {
            s.directionalArrow = arrow;
            s.localArrow = city.Portal.Transform;
        });
        host.RunFrame();
        // Its step started as it was placed, or started as the purchase finished the earlier one.
        bool runsBefore = storedIndex == 1;
        Assert.Equal(runsBefore, arrow.target == city.Portal.Transform);

        city.Portal.UpgradeLevel();
        host.RunFrame();

        Assert.Equal(expectedIndex, tutorial.Index);
        Assert.Equal(storedIndex < 2, arrow.target == city.Portal.Transform);
        Assert.Equal(1, city.Upgrade.Level);

        Component.Destroy(step);
        host.RunFrame();
        city.Portal.UpgradeLevel();
        Assert.Equal(expectedIndex, tutorial.Index);
    }
}
