using Crudemont.Tests.Field;
using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Derrick;
using Derrick.Raylib;
using Derrick.Raylib.Tests.Support;
using Plumo.Crudemont;
using Plumo.Inputs;
using Plumo.Tutorials;
using static Crudemont.Tests.Window.ScreenshotPixels;
using ReadBack = Derrick.Raylib.Tests.Support.PngImage;

namespace Crudemont.Tests.Window;

/// <summary>The built-in player in the real window, as a demo runs it.</summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class AutoplayWindowTests
{
    [Fact]
    public void A_few_seconds_of_autoplay_in_the_window_show_the_player_at_work_a_pump_and_the_counter()
    {
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = new Runtime(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Play, DataDir: data.Path), logToConsole: false));
        App.Start(runtime, FieldScene.Name);
        using var window = WindowHost.Open(runtime);
        var run = AutoplayRun.Attach(runtime);
        window.Run(6 * 60);

        Assert.True(Assets.Load<Tutorial>(FieldContent.Tutorial)!.Index > 0, "the player did not get past the tutorial's first step");
        // The joystick rests over the player while the keys steer; its see-through rings would grey the figure.
        var joystick = SceneObject.FindComponent<FloatingJoystick>()!.Transform;
        for (int i = 0; i < joystick.ChildCount; i++)
        {
            joystick.GetChild(i).SceneObject.SetActive(false);
        }
        string shot = data.File("autoplay.png");
        window.Screenshot(shot);
        var image = ReadBack.Read(shot);
        var camera = Camera.Main!;

        var player = OnImage(camera, ThePlayer.Instance!.Transform.Position + new Vector3(0f, 1f, 0f), image);
        // The player's red shirt, which no worker wears.
        int shirt = Count(image, player, 30, pixel => pixel.R > 140 && pixel.G < 90 && pixel.B < 80);
        Assert.True(shirt > 40, $"only {shirt} pixels of the player's red shirt around {player}");

        // The pump jack's yellow walking beam, wherever the camera following the player has it.
        var beam = SceneObject.FindComponents<MeshRenderer>()
            .Where(part => part.SceneObject.Name == "Walking Beam")
            .MinBy(part => Vector3.Distance(part.Transform.Position, FirstField.FirstPump))!;
        var beamOnImage = OnImage(camera, beam.Transform.Position, image);
        int yellow = Count(image, beamOnImage, 50, pixel => pixel.R > 190 && pixel.G is > 130 and < 215 && pixel.B < 90);
        Assert.True(yellow > 150, $"only {yellow} pump-yellow pixels around the pump's beam at {beamOnImage}");

        // The counter's dark pill at the top middle, with the light digits of the money in it.
        var pill = (X: image.Width / 2 + 20, Y: 48);
        int dark = Count(image, pill, 30, pixel => pixel.R < 90 && pixel.G < 90 && pixel.B < 90);
        int digits = Count(image, pill, 30, pixel => pixel.R > 200 && pixel.G > 200 && pixel.B > 200);
        Assert.True(dark > 400 && digits > 40, $"the counter shows {dark} dark and {digits} light pixels");
        run.Detach();
    }
}
