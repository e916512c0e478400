/*
 * Puts the player and a hauler, three petrol barrels each, on opposite sides of one truck pad and
 * advances physics by hand until the truck holds six. The cargo count noted after each step then
 * shows how many barrels went in during it.
 */
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Trucks;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Haulers;

/// <summary>The player and a hauler on one truck pad: the station still takes one barrel per physics step, from either.</summary>
public sealed class SharedPadTests : IDisposable
{
    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_truck_with_the_player_and_a_hauler_on_its_pad_takes_one_barrel_per_physics_step_from_both()
    {
        using var field = new TruckField(data.Path);
        field.RunUntilReady();
        field.Carry(TypeOfBarrel.PETROL, TypeOfBarrel.PETROL, TypeOfBarrel.PETROL);
        var hauler = SceneObject.Copy(HaulerTemplate.Create().GetComponent<Hauler>()!, field.PadCentre + new Vector3(0.8f, 0f, 0f), Quaternion.Identity);
        var template = GameSettings.Instance!.MainBarrelPrefab!;
        for (int i = 0; i < 3; i++)
        {
            var barrel = SceneObject.Copy(template, TruckField.Away, Quaternion.Identity);
            barrel.SetType(TypeOfBarrel.PETROL);
            hauler.AddBarrel(barrel, withSmoothTransition: false);
        }
        field.WalkPlayerTo(field.PadCentre - new Vector3(0.8f, 0f, 0f));

        // The cargo before loading goes in first, so the first step has a reading to be compared
        // with.
        var cargo = new List<int> { field.Truck.CurrentCargo };
        // Stops at six barrels or after 40 steps, so a stalled transfer fails the checks below
        // instead of looping forever.
        for (int step = 0; step < 40 && field.Truck.CurrentCargo < 6; step++)
        {
            field.Step();
            cargo.Add(field.Truck.CurrentCargo);
        }

        Assert.Equal(6, field.Truck.CurrentCargo);
        Assert.Empty(field.Player.Barrels);
        Assert.Empty(hauler.Barrels);
        for (int i = 1; i < cargo.Count; i++)
        {
            // Readings 0, 1, 2 pass; 0, 2 fails, as both carriers would have unloaded in one step.
            Assert.True(cargo[i] - cargo[i - 1] <= 1, $"the truck took {cargo[i] - cargo[i - 1]} barrels in one step: {string.Join(", ", cargo)}");
        }
    }
}
