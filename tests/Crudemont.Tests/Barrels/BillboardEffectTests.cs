using System.Numerics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Barrels;

public sealed class BillboardEffectTests
{
    [Fact]
    public void A_label_tilts_towards_the_camera_but_keeps_its_own_yaw_and_no_roll()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        // Up and behind at 45 degrees, off to one side, so looking at it would also turn the label.
        camera.Transform.Position = new Vector3(10f, 10f * MathF.Sqrt(2f), -10f);
        var label = new SceneObject("Label");
        label.AddComponent<BillboardEffect>().fixedY = 30f;

        host.RunFrame();

        var forward = label.Transform.Forward;
        Assert.Equal(MathF.Sin(MathF.PI / 4f), forward.Y, 3);
        Assert.Equal(MathF.Tan(MathF.PI / 6f), forward.X / forward.Z, 3);
        Assert.Equal(0f, label.Transform.Right.Y, 3);
    }
}
