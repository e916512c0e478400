/*
 * Starts the showcase scene headless, clicks its view button through simulated mouse input, and
 * follows the main camera as it blends to the close-up. Host, log capture and data directory
 * belong to the one test and are disposed of in reverse order.
 */
using System.Numerics;
using Crudemont.DevScenes;
using Derrick;
using Derrick.Backend;

namespace Crudemont.Tests.Showcase;

public sealed class ShowcaseSceneTests
{
    [Fact]
    public void A_mouse_click_on_its_button_counts_and_blends_the_camera_to_the_close_up()
    {
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var host = new HeadlessHost(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Headless, 0, null, data.Path), logToConsole: false));
        App.Start(host.Runtime, ShowcaseScene.Name);
        host.RunFrames(2);
        var controls = SceneObject.FindComponent<ShowcaseControls>()!;
        var camera = Camera.Main!;
        var overview = camera.Transform.Position;
        var button = controls.ViewButton!.SceneObject.GetComponent<RectangleTransform>()!;

        var centre = button.GetScreenRect().Center;
        // Moving, pressing and releasing each get their own frame, so the pointer is already over
        // the button when the press arrives.
        InputFeed.SetMousePosition(centre);
        host.RunFrame();
        InputFeed.SetMouseButton(MouseButton.Left, true);
        host.RunFrame();
        InputFeed.SetMouseButton(MouseButton.Left, false);
        host.RunFrame();

        Assert.Equal(1, controls.Clicks);
        Assert.Equal("1 click", controls.ClicksText!.Text);
        Assert.Equal(20, controls.CloseUp!.Priority);
        // The blend is sampled twice: after 0.3 seconds the camera must have moved, and 1.5
        // seconds later it must have arrived.
        host.RunSeconds(0.3f);
        var midway = camera.Transform.Position;
        Assert.True(Vector3.Distance(midway, overview) > 0.1f, "the blend has not started");
        host.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(camera.Transform.Position, controls.CloseUp.Transform.Position) < 1e-3f, "the close-up is not shown");
        Assert.Empty(log.Problems);
    }
}
