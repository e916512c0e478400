using System.Diagnostics;
using System.Numerics;
using Derrick.Raylib;
using Raylib_cs;

namespace Crudemont.Bench.Drawing;

/// <summary>
/// The baselines: the drawing library used directly on the captured frame, in a window of its own with the same
/// edge smoothing, meshes, shaders and light, so each triangle and pixel costs what it costs the game. (a) every
/// captured group in one instanced draw, as the game sends them (opaque parts, shadows, then the see-through
/// draws in their order, blended without writing depth), with nothing else of the game running; (b)
/// clearing and presenting alone. Textured groups are drawn with the plain texture: the game's textures belong
/// to its own window.
/// </summary>
internal sealed unsafe class BarePrograms : IDisposable
{
    private readonly CapturedScene scene;
    private readonly ShapeMeshes meshes;
    private readonly LitShader instanced;
    private readonly LitShader vertexLit;
    private Raylib_cs.Material instancedMaterial;
    private Raylib_cs.Material vertexLitMaterial;

    public BarePrograms(CapturedScene scene, int width, int height, bool smoothing)
    {
        this.scene = scene;
        Raylib_cs.Raylib.SetConfigFlags(smoothing ? ConfigFlags.Msaa4xHint : 0);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(width, height, "bare");
        Raylib_cs.Raylib.SetTargetFPS(0);
        meshes = new ShapeMeshes();
        instanced = LitShader.LoadInstanced();
        vertexLit = LitShader.LoadVertexLitInstanced();
        instancedMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instanced.Shader;
        vertexLitMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        vertexLitMaterial.Shader = vertexLit.Shader;
    }

    public int Draws => scene.Opaque.Count + scene.Shadows.Count + scene.SeeThrough.Count;

    /// <summary>Frames per second after a short warm-up.</summary>
    public double Instanced() => Measure(DrawInstanced);

    /// <summary>
    /// The action is empty, but Frame still sets the matrices, light and surface, so that cost is
    /// in this figure too.
    /// </summary>
    public double ClearAndSwap() => Measure(() => { });

    public void Dispose()
    {
        meshes.Dispose();
        Raylib_cs.Raylib.UnloadMaterial(instancedMaterial);
        Raylib_cs.Raylib.UnloadMaterial(vertexLitMaterial);
        Raylib_cs.Raylib.CloseWindow();
    }

    /// <summary>
    /// The clock is read only between frames, and the rate divides by the time read after the last
    /// one, so the overrun counts: at 0.3 s a frame, a 2 s run stops after 7 frames and gives 7 /
    /// 2.1 = 3.3.
    /// </summary>
    private double Measure(Action draw)
    {
        for (int i = 0; i < 5; i++)
        {
            Frame(draw);
        }
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        for (; Stopwatch.GetElapsedTime(start) < DrawingBenchmark.MeasuredTime; frames++)
        {
            Frame(draw);
        }
        return frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private void Frame(Action draw)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(240, 200, 140, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(scene.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(scene.View);
        Rlgl.EnableDepthTest();
        instanced.SetLight(scene.Light.Direction, scene.Light.Color, scene.Light.Ambient);
        vertexLit.SetLight(scene.Light.Direction, scene.Light.Color, scene.Light.Ambient);
        draw();
        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndDrawing();
    }

    private void DrawInstanced()
    {
        foreach (var group in scene.Opaque)
        {
            Draw(group);
        }
        Rlgl.DisableDepthMask();
        foreach (var group in scene.Shadows)
        {
            Draw(group);
        }
        foreach (var group in scene.SeeThrough)
        {
            Draw(group);
        }
        Rlgl.EnableDepthMask();
    }

    private void Draw(CapturedScene.Group group)
    {
        if (group.TwoSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        var material = group.PerVertex ? vertexLitMaterial : instancedMaterial;
        if (!group.PerVertex)
        {
            // Shadows are the soft discs the game draws them as.
            instanced.SetSurface(LitShader.WholeTexture, group.Lit);
        }
        fixed (Matrix4x4* copies = group.Copies)
        {
            Raylib_cs.Raylib.DrawMeshInstanced(meshes.InSlot(group.Slot), material, copies, group.Copies.Length);
        }
        Rlgl.EnableBackfaceCulling();
    }
}
