using System.Numerics;
using Crudemont.Authoring;
using Crudemont.Placeholder;
using Crudemont.Tests.Support;
using Derrick;

namespace Crudemont.Tests;

public sealed class HeadlessGameTests
{
    [Fact]
    public void The_app_runs_600_headless_frames_and_exits_cleanly()
    {
        using var data = new TempDirectory();
        using var log = new LogCapture();
        var errors = new StringWriter();

        int exitCode = App.Run(new CommandLineOptions(RunMode.Headless, 600, null, data.Path), errors, logToConsole: false);

        Assert.Equal(ExitCode.Success, exitCode);
        Assert.Equal("", errors.ToString());
        Assert.Empty(log.Problems);
        Assert.Contains(log.Entries, e => e.Message == $"Crudemont {App.Version} starting; data directory: {data.Path}");
        // The log file in the data directory has the same start line.
        Assert.Contains($"Crudemont {App.Version} starting", File.ReadAllText(data.File("log.txt")));
        Assert.Null(Runtime.Current);
    }

    [Fact]
    public void An_uncreatable_data_directory_fails_with_one_line_and_exit_code_1()
    {
        using var data = new TempDirectory();
        File.WriteAllText(data.File("a-file"), "");
        var errors = new StringWriter();

        int exitCode = App.Run(new CommandLineOptions(RunMode.Headless, 1, null, Path.Combine(data.File("a-file"), "saves")), errors, logToConsole: false);

        Assert.Equal(ExitCode.Failure, exitCode);
        string message = errors.ToString();
        Assert.Single(message.TrimEnd().Split('\n'));
        Assert.Contains("Cannot create the data directory", message);
        Assert.Null(Runtime.Current);
    }

    [Fact]
    public void Broken_content_is_reported_with_file_and_field_and_play_does_not_start()
    {
        using var data = new TempDirectory();
        Directory.CreateDirectory(data.File("Content"));
        File.WriteAllText(data.File("Content/Broken.json"), """{ "type": "NoSuchAssetType", "fields": {} }""");
        using var runtime = TestRuntime.Open(data, data.File("Content"));
        var errors = new StringWriter();

        Assert.False(App.ValidateContent(errors));
        Assert.Contains("Broken.json", errors.ToString());
        Assert.Contains("NoSuchAssetType", errors.ToString());
        Assert.Contains("NoSuchAssetType", File.ReadAllText(data.File("log.txt")));
    }

    [Fact]
    public void The_placeholder_field_loads_is_framed_by_its_camera_and_moves()
    {
        using var data = new TempDirectory();
        using var log = new LogCapture();
        using var host = new HeadlessHost(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Headless, 0, null, data.Path), logToConsole: false));
        App.Start(host.Runtime, PlaceholderFieldScene.Name);
        host.RunFrame();

        Assert.Equal(PlaceholderFieldScene.Name, Scenes.ActiveScene?.Name);
        var camera = Camera.Main;
        Assert.NotNull(camera);
        Assert.True(camera.CompareTag(Camera.MainCameraTag));
        Assert.Equal(PlaceholderFieldScene.SkyColor, camera.ClearColor);
        // From behind the field (looking towards +Z) and down at it at about 50 degrees.
        var forward = camera.Transform.Forward;
        float pitch = MathF.Asin(-forward.Y) * Rotation.RadToDeg;
        Assert.InRange(pitch, 40f, 60f);
        Assert.True(forward.Z > 0.5f);
        Assert.Single(RenderRegistry.Lights.ToArray());
        Assert.True(RenderRegistry.Lights[0].Direction.Y < -0.5f, "the sun shines down");

        var renderers = RenderRegistry.Renderers.ToArray();
        Assert.True(renderers.Length >= 40, $"only {renderers.Length} renderers");
        Assert.Contains(renderers, r => r.Shape == MeshShape.Capsule);
        foreach (var renderer in renderers.Where(r => r.Name != "Ground"))
        {
            AssertWhollyOnScreen(camera, renderer);
        }
        // The ground fills the lower part of the picture.
        var ground = renderers.Single(r => r.Name == "Ground");
        var groundRay = camera.ScreenPointToRay(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.1f));
        var hit = groundRay.GetPoint(-groundRay.Origin.Y / groundRay.Direction.Y);
        var groundPoint = ground.Transform.InverseTransformPoint(hit);
        Assert.True(MathF.Abs(groundPoint.X) < 0.5f && MathF.Abs(groundPoint.Z) < 0.5f, $"the bottom of the picture shows {hit}, off the ground");

        // The pump jack's crank turns at its authored speed and its beam nods.
        var crank = SceneObject.FindByName("Crank")!.Transform;
        var beam = SceneObject.FindByName("Beam Pivot")!.GetComponent<Rocker>()!;
        var crankAtStart = crank.LocalRotation;
        var beamSeen = new List<float>();
        const int frames = 125;
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            beamSeen.Add(beam.CurrentDegrees);
        }
        float turned = Rotation.Angle(crankAtStart, crank.LocalRotation);
        Assert.Equal(PlaceholderFieldScene.CrankDegreesPerSecond * frames / 60f, turned, 0.5f);
        Assert.InRange(beamSeen.Max() - beamSeen.Min(), 0.95f * beam.AmplitudeDegrees, 2f * beam.AmplitudeDegrees + 0.01f);
        Assert.Equal(MathF.Abs(beam.CurrentDegrees), Rotation.Angle(Quaternion.Identity, beam.Transform.LocalRotation), 0.5f);

        host.RunFrames(600 - frames - 1);
        Assert.Empty(log.Problems);
    }

    /// <summary>Every corner of the renderer's shape projects inside the picture, between the clip planes.</summary>
    private static void AssertWhollyOnScreen(Camera camera, MeshRenderer renderer)
    {
        var half = renderer.Shape switch
        {
            MeshShape.Cylinder or MeshShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
            MeshShape.Plane => new Vector3(5f, 0f, 5f),
            _ => new Vector3(0.5f),
        };
        var toWorld = renderer.Transform.LocalToWorld;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var screen = camera.WorldToScreenPoint(Vector3.Transform(local, toWorld));
            Assert.True(screen.Z > camera.NearClip && screen.Z < camera.FarClip, $"{renderer} is outside the clip planes");
            Assert.True(screen.X >= 0f && screen.X <= Screen.Width && screen.Y >= 0f && screen.Y <= Screen.Height,
                $"{renderer} reaches off the picture at ({screen.X:F0}, {screen.Y:F0})");
        }
    }
}
