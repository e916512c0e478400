using System.Numerics;
using Derrick;
using Derrick.Backend;
using Derrick.Raylib;

namespace Crudemont.Bench.Drawing;

/// <summary>
/// What the game sent for one frame, as plain data for the bare program: the camera's matrices, the light, and
/// each instanced group of opaque parts, shadows and see-through draws (mesh slot, shading and every copy's
/// packed matrix) as the scene renderer drew them.
/// </summary>
internal sealed class CapturedScene
{
    public required Matrix4x4 Projection { get; init; }

    public required Matrix4x4 View { get; init; }

    /// <summary>The first light as the scene shader takes it: direction in the library's axes, colour and ambient scaled by their intensities.</summary>
    public required (Vector3 Direction, Vector3 Color, Vector3 Ambient) Light { get; init; }

    public List<Group> Opaque { get; } = new();

    public List<Group> Shadows { get; } = new();

    /// <summary>The see-through draws after the shadows, in the order they were sent.</summary>
    public List<Group> SeeThrough { get; } = new();

    /// <summary>One instanced draw: the mesh slot, whether lit, lit per vertex and seen from both sides, and the copies.</summary>
    public sealed record Group(int Slot, bool Lit, bool PerVertex, bool TwoSided, Matrix4x4[] Copies);

    /// <summary>Runs one more frame of the window and takes what it sent.</summary>
    public static CapturedScene Take(WindowHost window)
    {
        var renderer = window.SceneRenderer;
        var seeThrough = new List<Group>();
        renderer.SeeThroughSent = (batches, twoSided) => Copy(renderer, batches, seeThrough, twoSided);
        window.Run(1);
        renderer.SeeThroughSent = null;
        var camera = Camera.Main ?? throw new InvalidOperationException("The field has no camera.");
        var scene = new CapturedScene
        {
            Projection = AxisConversion.ToLibraryLayout(DrawingProjection.Perspective(camera.DrawnFieldOfView, Screen.Aspect, camera.NearClip, camera.FarClip)),
            View = AxisConversion.ToLibraryLayout(DrawingProjection.View(camera)),
            Light = RenderRegistry.Lights.Length == 0 ? (-Vector3.UnitY, Vector3.Zero, Vector3.One) : ToShader(RenderRegistry.Lights[0]),
        };
        Copy(renderer, renderer.OpaqueBatches, scene.Opaque, twoSided: false);
        Copy(renderer, renderer.ShadowBatches, scene.Shadows, twoSided: true);
        scene.SeeThrough.AddRange(seeThrough);
        return scene;
    }

    private static void Copy(SceneRenderer renderer, InstanceBatches batches, List<Group> into, bool twoSided)
    {
        var level = GraphicsQuality.Level;
        foreach (var batch in batches.Used)
        {
            into.Add(new Group(batch.Mesh, batch.Lit, renderer.IsLitPerVertex(batch, level), twoSided, batch.Transforms.AsSpan(0, batch.Count).ToArray()));
        }
    }

    private static (Vector3, Vector3, Vector3) ToShader(DirectionalLight light) => (
        AxisConversion.Direction(light.Direction),
        new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity,
        new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B) * light.AmbientIntensity);
}
