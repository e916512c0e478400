/*
 * Runs one frame with a camera above a label and checks that BillboardEffect takes just the tilt
 * from the camera and leaves yaw and roll fixed.
 */
using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Barrels;

public sealed class BillboardEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_label_tilts_towards_the_camera_but_keeps_its_fixed_yaw_and_no_roll()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(6f, 10f, -10f);
        var station = new SceneObject("Station");
        // The station is turned by 30 degrees, yet the label's local yaw must still come out as
        // fixedY.
        station.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        var label = new SceneObject("Label", station.Transform).AddComponent<BillboardEffect>();
        label.fixedY = 180f;

        host.RunFrame();

        var look = Rotation.ToEuler(Rotation.LookRotation(camera.Transform.Position - label.Transform.Position));
        var angles = label.Transform.LocalEulerAngles;
        Assert.Equal(look.X, angles.X, 0.01f);
        // Wrapped first, because -180 and 180 are the same yaw.
        Assert.Equal(180f, Rotation.Wrap360(angles.Y), 0.01f);
        Assert.Equal(0f, angles.Z, 0.01f);
        // Keeps the tilt check from passing on a flat label. The camera is 10 up and about 11.7
        // away, which is roughly 41 degrees, and DeltaAngle also reads 319 as -41.
        Assert.True(MathF.Abs(Rotation.DeltaAngle(0f, look.X)) is > 10f and < 80f, $"the camera above should tilt the label, got {look.X}");
    }
}
