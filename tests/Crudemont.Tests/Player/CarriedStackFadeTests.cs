using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Player;

/// <summary>The carried barrels between the camera and the player are thinned so he stays in sight.</summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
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
    public void A_tall_stack_thins_above_its_opaque_barrels_and_nearly_vanishes_where_it_reaches_the_interface()
    {
        for (int i = 0; i < 30; i++)
        {
            world.Player.AddBarrel(world.NewBarrel(TypeOfBarrel.PETROL, new Vector3(2f, 0f, 2f)), withSmoothTransition: false);
        }
        var camera = Camera.Main!;
        camera.Transform.LookAt(world.Player.Transform.Position + Vector3.UnitY * 4f);
        // A bar across the top fifth of the screen, as the counter and the level bar are.
        var canvas = Crudemont.Authoring.UIElements.Canvas("Top Bar", new Vector2(1920f, 1080f));
        var bar = Crudemont.Authoring.UIElements.Rect("Bar", canvas, Crudemont.Authoring.UIElements.Top, Vector2.Zero, new Vector2(1920f, 216f));
        var fade = world.Player.GetComponent<CarriedStackFade>()!;
        fade.keepBelow = bar;
        fade.opaqueBarrels = 8;

        // Facing the camera, nothing of the stack stands in front of him.
        Face(-Vector2.UnitY);
        float line = bar.GetScreenRect().Y;
        var barrels = world.Player.Barrels.ToArray();
        int underInterface = 0;
        for (int i = 0; i < barrels.Length; i++)
        {
            float top = camera.WorldToScreenPoint(barrels[i].Transform.Position + Vector3.UnitY * 0.9f).Y;
            float expected = top > line + 20f ? CarriedStackFade.UnderInterfaceAlpha
                : top < line - 20f ? (i < 8 ? 1f : CarriedStackFade.TallStackAlpha)
                : float.NaN;
            if (!float.IsNaN(expected))
            {
                Assert.True(MathF.Abs(Alpha(barrels[i]) - expected) < 0.02f, $"barrel {i}, its top at {top} against the bar at {line}, is drawn at {Alpha(barrels[i])}, not {expected}");
            }
            underInterface += top > line + 20f ? 1 : 0;
        }
        Assert.InRange(underInterface, 1, barrels.Length - 10);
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
