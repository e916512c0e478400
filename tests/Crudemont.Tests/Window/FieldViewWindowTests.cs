/*
 * Opens the game in a real window of a given size and takes screenshots at three moments: the
 * start, beside the petrol truck and by the first price tag. Between them the test moves the
 * player with Place and runs frames so that the view can follow. Shoot does the checking: it
 * projects the player and the station into the picture, requires both points to lie between the
 * interface and any shown panel, and counts pixels of the expected colour around them.
 */
using Crudemont.Tests.Field;
using System.Numerics;
using Crudemont.Authoring;
using Derrick;
using Derrick.Raylib;
using Derrick.Raylib.Tests.Support;
using Plumo.Crudemont;
using Plumo.Tutorials;
using static Crudemont.Tests.Window.ScreenshotPixels;
using ReadBack = Derrick.Raylib.Tests.Support.PngImage;

namespace Crudemont.Tests.Window;

/// <summary>
/// The field's view in real windows of three shapes: the player and the place he goes to next are in the picture,
/// below the interface at the top and above the tutorial's words at the bottom.
/// </summary>
[Collection(Derrick.Testing.OneWindow.Name)]
public sealed class FieldViewWindowTests
{
    /// <summary>
    /// These are loose channel limits, because lighting shifts the colours. The two yellows
    /// overlap: a pixel of (210, 170, 60) passes both, so what tells beam from tag is the place
    /// where the pixels are counted.
    /// </summary>
    private static readonly Func<(byte R, byte G, byte B), bool> Shirt = pixel => pixel.R > 140 && pixel.G < 90 && pixel.B < 80;
    private static readonly Func<(byte R, byte G, byte B), bool> BeamYellow = pixel => pixel.R > 190 && pixel.G is > 130 and < 215 && pixel.B < 90;
    private static readonly Func<(byte R, byte G, byte B), bool> PadGreen = pixel => pixel.G > 140 && pixel.R < 130 && pixel.B < 150;
    private static readonly Func<(byte R, byte G, byte B), bool> TagYellow = pixel => pixel.R > 200 && pixel.G > 150 && pixel.B < 110;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_player_and_the_next_station_are_in_view_at_the_start_near_the_truck_and_at_the_first_tag(int width, int height)
    {
        // Disposal runs in reverse order, so the window closes before the runtime, and the data
        // directory and the screen outlast both.
        using var screen = VirtualScreen.OpenOrSkip();
        using var data = new TempDirectory();
        using var runtime = new Runtime(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Play, DataDir: data.Path), logToConsole: false));
        App.Start(runtime, FieldScene.Name);
        using var window = WindowHost.Open(runtime, new WindowSettings { Width = width, Height = height });
        window.Run(10);
        SceneObject.FindComponent<TapToPlay>()!.HandleTap();
        var player = ThePlayer.Instance!;
        var framing = SceneObject.FindComponent<FieldFraming>()!;

        // At the start the tutorial sends him up the road to the first pump.
        window.Run(90);
        // Other pumps have a part of this name too, so the beam nearest the first pump's place is
        // taken.
        var pump = SceneObject.FindComponents<MeshRenderer>()
            .Where(part => part.SceneObject.Name == "Walking Beam")
            .MinBy(part => Vector3.Distance(part.Transform.Position, FirstField.FirstPump))!;
        Shoot(window, data, "start", player, framing, pump.Transform.Position, BeamYellow, "the first pump's beam");

        // Walking to the petrol truck, its delivery pad comes into view with the truck.
        var truck = SceneObject.FindComponents<OilTruck>().Single(t => t.typeOfBarrel == TypeOfBarrel.PETROL);
        var pad = TruckStation.PadPlaceOf(truck);
        Place(player, pad + new Vector3(-5f, 0f, 1f));
        // The player was moved in one jump; these frames let the view catch up before the picture
        // is taken.
        window.Run(120);
        Shoot(window, data, "truck", player, framing, pad, PadGreen, "the petrol truck's pad");

        // After the tutorial the first price tag is the next thing to buy.
        Assets.Load<Tutorial>(FieldContent.Tutorial)!.Skip();
        window.Run(10);
        // Single throws unless exactly one price tag is active, so this also holds the field to
        // offering one tag at this point.
        var tag = SceneObject.FindComponents<BuyableObject>().Single(t => t.SceneObject.ActiveInHierarchy).Transform.Position;
        Place(player, tag + new Vector3(6f, 0f, -3f));
        window.Run(120);
        Shoot(window, data, "tag", player, framing, tag, TagYellow, "the first price tag");
    }

    private static void Place(ThePlayer player, Vector3 feet)
    {
        player.Transform.Position = feet;
        // Without this, speed left from before the jump would carry him away from the chosen spot
        // while the frames run.
        player.controller!.RB!.Velocity = Vector3.Zero;
    }

    private static void Shoot(WindowHost window, TempDirectory data, string name, ThePlayer player, FieldFraming framing,
        Vector3 station, Func<(byte R, byte G, byte B), bool> stationColour, string what)
    {
        string shot = data.File($"{name}.png");
        window.Screenshot(shot);
        var image = ReadBack.Read(shot);
        var camera = Camera.Main!;
        // The interface's lowest element at the top, and the top of a panel shown at the bottom, in image rows.
        int interfaceBottom = Row(framing.keepBelow!.GetScreenRect().Y, image);
        // Rows grow downwards, so the smallest row belongs to the highest panel. With no panel
        // shown the limit is the picture's bottom edge, and the default also keeps Min from
        // throwing on an empty sequence.
        int panelTop = framing.keepAbove.Where(panel => panel.SceneObject.ActiveInHierarchy)
            .Select(panel => Row(panel.GetScreenRect().MaxY, image)).DefaultIfEmpty(image.Height).Min();
        // The search area grows with the shorter side but never falls below 16: 720 gives 20, 1080
        // gives 30, and 540 would give 15 and so gets 16.
        int half = Math.Max(16, Math.Min(image.Width, image.Height) / 36);
        string where = $"at {image.Width}x{image.Height} ({name})";

        // One unit above his feet, so the search centres on the shirt and not on the ground.
        var body = OnImage(camera, player.Transform.Position + Vector3.UnitY, image);
        AssertInPicture(body, interfaceBottom, panelTop, image, $"the player {where}");
        int shirt = Count(image, body, half, Shirt);
        Assert.True(shirt > 15, $"only {shirt} pixels of the player's red shirt around {body} {where}");

        var place = OnImage(camera, station, image);
        AssertInPicture(place, interfaceBottom, panelTop, image, $"{what} {where}");
        // The station gets twice the player's search size, since its coloured part need not lie
        // right at the projected point.
        int coloured = Count(image, place, half * 2, stationColour);
        Assert.True(coloured > 40, $"only {coloured} pixels of {what} around {place} {where}");
    }

    /// <summary>
    /// Interface heights are measured up from the bottom and image rows down from the top, hence
    /// the flip. Three quarters up the screen becomes row 270 in a picture 1080 high.
    /// </summary>
    private static int Row(float screenY, ReadBack image) => (int)((1f - screenY / Screen.Height) * image.Height);

    /// <summary>
    /// The limits are strict, so a point on the interface's lowest row or on a panel's top row
    /// counts as hidden.
    /// </summary>
    private static void AssertInPicture((int X, int Y) point, int interfaceBottom, int panelTop, ReadBack image, string what) =>
        Assert.True(point.X >= 0 && point.X < image.Width && point.Y > interfaceBottom && point.Y < panelTop,
            $"{what} is at {point}, outside the picture between the interface and the panels (rows {interfaceBottom} to {panelTop})");
}
