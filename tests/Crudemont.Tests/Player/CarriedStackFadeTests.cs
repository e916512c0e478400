using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Player;

/// <summary>The carried barrels between the camera and the player are thinned so he stays in sight.</summary>
public sealed class CarriedStackFadeTests : IDisposable
{
    private readonly CarrierField world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Barrels_in_front_of_the_player_fade_and_come_back_when_he_turns_or_they_leave_the_stack()
    {
        for (int i = 0; i < 12; i++)
        {
            world.Player.AddBarrel(world.NewBarrel(TypeOfBarrel.PETROL, new Vector3(2f, 0f, 2f)), withSmoothTransition: false);
        }
        var camera = Camera.Main!;
        camera.Transform.LookAt(world.Player.Transform.Position + Vector3.UnitY);

        // Walking away from the camera, the stack on his back stands between the two.
        Face(Vector2.UnitY);
        var barrels = world.Player.Barrels.ToArray();
        Assert.True(Alpha(barrels[1]) <= CarriedStackFade.FadedAlpha + 0.01f, $"the second barrel is drawn at {Alpha(barrels[1])}");
        // High above his hat the stack hides nothing of him and stays solid.
        Assert.Equal(1f, Alpha(barrels[^1]));

        // Facing the camera, the stack is behind him: every barrel solid again.
        Face(-Vector2.UnitY);
        Assert.All(barrels, barrel => Assert.Equal(1f, Alpha(barrel)));

        Face(Vector2.UnitY);
        var handedOver = world.Player.TransferBarrelToAnother(TypeOfBarrel.PETROL)!;
        world.Host.RunFrame();
        Assert.Equal(1f, Alpha(handedOver));
        Assert.Empty(world.Log.Problems);
    }

    [Fact]
    public void A_faded_stack_allocates_nothing_per_frame()
    {
        for (int i = 0; i < 12; i++)
        {
            world.Player.AddBarrel(world.NewBarrel(TypeOfBarrel.PETROL, new Vector3(2f, 0f, 2f)), withSmoothTransition: false);
        }
        Camera.Main!.Transform.LookAt(world.Player.Transform.Position + Vector3.UnitY);
        Face(Vector2.UnitY);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.RunSeconds(1f);

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Turns the player to walk that way, then lets him stand and the stack settle.</summary>
    private void Face(Vector2 direction)
    {
        world.Stick(direction);
        world.Host.RunSeconds(0.15f);
        world.Stick(Vector2.Zero);
        world.Host.RunSeconds(1f);
    }

    private static float Alpha(Barrel barrel)
    {
        var parts = barrel.oilVisual!.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(parts);
        return parts.Min(part => part.Color.A);
    }
}
