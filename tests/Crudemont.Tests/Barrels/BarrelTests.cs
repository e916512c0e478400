using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Barrels;

/// <summary>Barrels from the shipped template, flying with the new-asset speed (5: a flight is 0.2 s).</summary>
public sealed class BarrelTests : IDisposable
{
    // 0.06 s frames: the progress goes 0.3, 0.6, 0.9, 1.2, so the fourth frame crosses the end.
    private const float Frame = 0.06f;

    private readonly TempDirectory data = new();
    private readonly HeadlessHost host;

    public BarrelTests()
    {
        string content = data.File("Content");
        SettingsContent.Write(content);
        host = new HeadlessHost(new RuntimeOptions { DataDirectory = data.Path, ContentRoot = content, LogToConsole = false, RandomSeed = 1 });
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    [Theory]
    [InlineData(TypeOfBarrel.UNDEFINED, false, false)]
    [InlineData(TypeOfBarrel.PETROL, true, false)]
    [InlineData(TypeOfBarrel.GAS, false, true)]
    public void The_kind_shows_its_own_visual_only(TypeOfBarrel kind, bool oil, bool gas)
    {
        var barrel = NewBarrel();
        barrel.SetType(TypeOfBarrel.GAS);
        barrel.SetType(kind);

        Assert.Equal((kind, oil, gas), (barrel.MyType, barrel.oilVisual!.ActiveSelf, barrel.gasVisual!.ActiveSelf));
    }

    [Fact]
    public void Converting_refines_petrol_into_gas()
    {
        var barrel = NewBarrel();
        barrel.SetType(TypeOfBarrel.PETROL);
        barrel.Convert();

        Assert.Equal((TypeOfBarrel.GAS, false, true), (barrel.MyType, barrel.oilVisual!.ActiveSelf, barrel.gasVisual!.ActiveSelf));
    }

    [Fact]
    public void An_automatic_flight_draws_the_crossing_step_with_its_lift_and_ends_one_step_later()
    {
        var barrel = NewBarrel();
        // A lift that stays at 1 past the end, so the crossing step's drawing can be told from the snap.
        barrel.animCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        var from = new Vector3(0f, 0f, 0f);
        var to = new Vector3(10f, 0f, 0f);
        host.RunFrame(Frame);
        Assert.False(barrel.Enabled);

        barrel.SmoothTransfer(from, to, automatic: true);
        host.RunFrames(3, Frame);
        Assert.Equal(9f, barrel.Transform.Position.X, 3);

        host.RunFrame(Frame);
        Assert.True(barrel.IsBeignTransfered);
        Assert.Equal(new Vector3(10f, 1f, 0f), barrel.Transform.Position);

        host.RunFrame(Frame);
        Assert.False(barrel.IsBeignTransfered);
        Assert.False(barrel.Enabled);
        Assert.Equal(to, barrel.Transform.Position);
        Assert.Equal(Quaternion.Identity, barrel.rotatingAnchor!.WorldRotation);
    }

    [Fact]
    public void On_the_stack_only_the_visible_part_flies_while_its_owner_steps_it_and_comes_home_at_the_end()
    {
        var barrel = NewBarrel();
        var anchor = barrel.rotatingAnchor!;
        var home = anchor.LocalPosition;
        barrel.SmoothTransfer(new Vector3(0f, 0f, 5f), barrel.Transform.Position, automatic: false);
        Assert.Null(anchor.Parent);

        host.RunFrames(5, Frame);
        Assert.True(barrel.IsBeignTransfered);
        Assert.False(barrel.Enabled);

        var stackPlace = new Vector3(2f, 3f, 0f);
        for (int step = 0; step < 5; step++)
        {
            barrel.UpdatePositionOnStack(stackPlace);
        }
        Assert.False(barrel.IsBeignTransfered);
        Assert.Same(barrel.Transform, anchor.Parent);
        Assert.Equal(home, anchor.LocalPosition);
    }

    [Fact]
    public void A_cancelled_flight_stops_moving_and_the_next_flight_starts_over()
    {
        var barrel = NewBarrel();
        barrel.SmoothTransfer(Vector3.Zero, new Vector3(10f, 0f, 0f), automatic: true);
        host.RunFrame(Frame);
        barrel.CancelTransference();
        var stoppedAt = barrel.Transform.Position;
        host.RunFrames(3, Frame);
        Assert.Equal(stoppedAt, barrel.Transform.Position);

        barrel.SmoothTransfer(stoppedAt, new Vector3(0f, 0f, 10f), automatic: true);
        Assert.Equal(0f, barrel.alphaTransfer);
        host.RunFrames(5, Frame);
        Assert.Equal(new Vector3(0f, 0f, 10f), barrel.Transform.Position);
    }

    private static Barrel NewBarrel() => SceneObject.Copy(BarrelTemplate.Create()).GetComponent<Barrel>()!;
}
