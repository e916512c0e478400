using System.Numerics;
using Raylib_cs;

namespace Derrick.Raylib;

using Material = Raylib_cs.Material;

/// <summary>
/// Draws the live scene through the main camera: clear to its colour, then every visible
/// <see cref="MeshRenderer"/> and every live particle lit by the first <see cref="DirectionalLight"/>.
/// Allocates nothing per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly ShapeMeshes meshes;
    private readonly LitShader shader;
    private Material material;
    private bool disposed;

    /// <summary>Draws the world labels after the rest of the scene, in the same view.</summary>
    public WorldLabelDrawer? Labels { get; set; }

    public SceneRenderer()
    {
        shader = LitShader.Load();
        try
        {
            meshes = new ShapeMeshes();
        }
        catch
        {
            Raylib_cs.Raylib.UnloadShader(shader.Shader);
            throw;
        }
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Draws into the current frame; call between the library's begin and end of drawing.</summary>
    public void Draw()
    {
        var camera = Camera.Main;
        Raylib_cs.Raylib.ClearBackground(ToLibrary(camera?.ClearColor ?? Color.Black));
        if (camera == null)
        {
            return;
        }
        SetLight();
        BeginCamera(camera);
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            if (!renderer.Visible)
            {
                continue;
            }
            var shape = renderer.Shape;
            var model = meshes.Offset(shape) * AxisConversion.Transform(renderer.Transform.LocalToWorld);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToLibrary(renderer.Color);
            Raylib_cs.Raylib.DrawMesh(meshes[shape], material, AxisConversion.ToLibraryLayout(model));
        }
        DrawParticles();
        Labels?.Draw(camera);
        // Restores the matrices pushed in BeginCamera and turns depth testing off for 2D drawing.
        Raylib_cs.Raylib.EndMode3D();
    }

    /// <summary>Each particle as a small lit sphere of its size and colour; local-space ones follow their emitter.</summary>
    private void DrawParticles()
    {
        var emitters = RenderRegistry.Emitters;
        var sphere = meshes[MeshShape.Sphere];
        for (int e = 0; e < emitters.Length; e++)
        {
            var emitter = emitters[e];
            var particles = emitter.LiveParticles;
            bool local = emitter.SimulationSpace == SimulationSpace.Local;
            var toWorld = emitter.Transform.LocalToWorld;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var particle = ref particles[i];
                var position = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
                var world = Matrix4x4.CreateScale(particle.Size) * Matrix4x4.CreateTranslation(position);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = ToLibrary(particle.Color);
                Raylib_cs.Raylib.DrawMesh(sphere, material, AxisConversion.ToLibraryLayout(meshes.Offset(MeshShape.Sphere) * AxisConversion.Transform(world)));
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // Unloading the material unloads its shader too (it is not the library's default).
        Raylib_cs.Raylib.UnloadMaterial(material);
        meshes.Dispose();
    }

    private void SetLight()
    {
        var lights = RenderRegistry.Lights;
        if (lights.Length == 0)
        {
            // No light in the scene: surfaces show their own colour.
            shader.SetLight(-Vector3.UnitY, Vector3.Zero, Vector3.One);
            return;
        }
        var light = lights[0];
        shader.SetLight(
            AxisConversion.Direction(light.Direction),
            ToVector(light.Color) * light.Intensity,
            ToVector(light.AmbientColor) * light.AmbientIntensity);
    }

    private static void BeginCamera(Camera camera)
    {
        // The library's own 3D mode takes a look-at camera; ours comes as matrices, so set them directly, in the
        // same push / set order its 3D mode uses, and leave through its end of 3D mode.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        var projection = DrawingProjection.Perspective(camera.FieldOfView, Screen.Aspect, camera.NearClip, camera.FarClip);
        Rlgl.SetMatrixProjection(AxisConversion.ToLibraryLayout(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(AxisConversion.ToLibraryLayout(DrawingProjection.View(camera)));
        Rlgl.EnableDepthTest();
    }

    private static Raylib_cs.Color ToLibrary(Color color) => new(color.RByte, color.GByte, color.BByte, color.AByte);

    private static Vector3 ToVector(Color color) => new(color.R, color.G, color.B);
}
