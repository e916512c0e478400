using System.Numerics;
using Derrick;
using Derrick.Backend;
using Derrick.Raylib;

namespace Crudemont.Bench.Drawing;

/// <summary>
/// What the game drew in one frame, as plain data for the bare programs: the camera's matrices, each opaque
/// part (shape, matrix, colour) and each shadow's quad, all in the drawing library's layout.
/// </summary>
internal sealed class CapturedScene
{
    public Matrix4x4 Projection { get; private init; }

    public Matrix4x4 View { get; private init; }

    /// <summary>Each part by the slot of the mesh the game chose for it (fine or coarse), as <see cref="ShapeMeshes.InSlot"/> takes it.</summary>
    public List<(int Slot, Matrix4x4 Model, Color Color)> Parts { get; } = new();

    public List<Matrix4x4> Shadows { get; } = new();

    public int Triangles { get; set; }

    /// <summary>The first light as the scene shader takes it: direction in the library's axes, colour and ambient scaled by their intensities.</summary>
    public (Vector3 Direction, Vector3 Color, Vector3 Ambient) Light { get; private init; } = (-Vector3.UnitY, Vector3.Zero, Vector3.One);

    public static CapturedScene Take()
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("The field has no camera.");
        var scene = new CapturedScene
        {
            Projection = AxisConversion.ToLibraryLayout(DrawingProjection.Perspective(camera.FieldOfView, Screen.Aspect, camera.NearClip, camera.FarClip)),
            View = AxisConversion.ToLibraryLayout(DrawingProjection.View(camera)),
            Light = RenderRegistry.Lights.Length == 0 ? (-Vector3.UnitY, Vector3.Zero, Vector3.One) : ToShader(RenderRegistry.Lights[0]),
        };
        var viewer = new OnScreenSize(camera);
        foreach (var renderer in RenderRegistry.Renderers)
        {
            if (renderer.Visible && !renderer.IsTransparent)
            {
                var model = AxisConversion.Transform(renderer.Transform.LocalToWorld);
                int slot = ShapeMeshes.Slot(renderer.Shape, viewer.IsSmall(renderer.Shape, renderer.Transform.LocalToWorld));
                scene.Parts.Add((slot, AxisConversion.ToLibraryLayout(model), renderer.DrawnColor));
            }
        }
        foreach (var shadow in RenderRegistry.Shadows)
        {
            if (shadow.Radius > 0f && shadow.TryFindGround(out var point, out _, out _))
            {
                var world = Matrix4x4.CreateScale(shadow.Radius * 2f, shadow.Radius * 2f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) *
                    Matrix4x4.CreateTranslation(point + new Vector3(0f, 0.03f, 0f));
                scene.Shadows.Add(AxisConversion.ToLibraryLayout(AxisConversion.Transform(world)));
            }
        }
        return scene;
    }

    private static (Vector3, Vector3, Vector3) ToShader(DirectionalLight light) => (
        AxisConversion.Direction(light.Direction),
        new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity,
        new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B) * light.AmbientIntensity);
}
