/*
 * Replays one captured frame through raylib alone, in three ways, and reports each as frames per
 * second. The constructor opens the window first, since meshes, shader and material need its
 * graphics context, then merges the scene, which also writes the triangle count back into it. Each
 * way hands its own draw action to the same timing loop and frame setup, so the figures differ
 * only by that action. Both drawing ways share one material and rewrite its colour before each
 * mesh. Disposal frees the graphics resources before closing the window.
 */
using System.Diagnostics;
using System.Numerics;
using Derrick;
using Derrick.Raylib;
using Raylib_cs;

namespace Crudemont.Bench.Drawing;

/// <summary>
/// The baselines: the drawing library used directly on the captured frame, in a window of its own, with the
/// scene's own shader and light, so each pixel costs what it costs the game. One call per part as the game drew before batching; every part merged into one
/// mesh per colour (the renderer's limit for these triangles); and clearing and presenting alone.
/// </summary>
internal sealed unsafe class BarePrograms : IDisposable
{
    private readonly CapturedScene scene;
    private readonly ShapeMeshes meshes;
    private readonly LitShader shader;
    private readonly Raylib_cs.Material material;
    private readonly List<(Mesh Mesh, Raylib_cs.Color Color)> merged = new();

    // Shadows as the field's figures cast them, soft dark discs.
    private static readonly Raylib_cs.Color ShadowColor = new(0, 0, 0, 90);
    private const float ShadowSoftness = 0.6f;

    public BarePrograms(CapturedScene scene, int width, int height)
    {
        this.scene = scene;
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(width, height, "bare");
        // Zero means no frame limit; with one, ways of drawing fast enough to reach it would all
        // report the same rate.
        Raylib_cs.Raylib.SetTargetFPS(0);
        meshes = new ShapeMeshes();
        shader = LitShader.Load();
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        // UnloadMaterial frees the shader set here along with the material, so Dispose has no
        // separate step for it.
        material.Shader = shader.Shader;
        Merge();
    }

    public int PerPartCalls => scene.Parts.Count + scene.Shadows.Count;

    /// <summary>
    /// One call per distinct colour and one for the shadows, if any: 40 parts in 3 colours with 10
    /// shadows make 4 calls, against 50 part by part.
    /// </summary>
    public int MergedCalls => merged.Count;

    /// <summary>Frames per second after a short warm-up.</summary>
    public double OneCallPerPart() => Measure(DrawPerPart);

    public double MergedPerColour() => Measure(DrawMerged);

    /// <summary>
    /// The action is empty, but Frame still sets the matrices, light and surface, so that cost is
    /// in this figure too.
    /// </summary>
    public double ClearAndSwap() => Measure(() => { });

    public void Dispose()
    {
        foreach (var (mesh, _) in merged)
        {
            Raylib_cs.Raylib.UnloadMesh(mesh);
        }
        meshes.Dispose();
        Raylib_cs.Raylib.UnloadMaterial(material);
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
        // Flushes what is already batched before the matrices change, or it would be drawn with
        // the new ones.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // EndMode3D pops this matrix, so the two must stay paired although BeginMode3D is not
        // called.
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(scene.Projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(scene.View);
        Rlgl.EnableDepthTest();
        shader.SetLight(scene.Light.Direction, scene.Light.Color, scene.Light.Ambient);
        // Needed every frame, because drawing shadows leaves the surface unlit.
        shader.SetSurface(LitShader.WholeTexture, lighting: true);
        draw();
        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndDrawing();
    }

    private void DrawPerPart()
    {
        foreach (var (slot, model, color) in scene.Parts)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(color.RByte, color.GByte, color.BByte, color.AByte);
            Raylib_cs.Raylib.DrawMesh(meshes.InSlot(slot), material, model);
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ShadowColor;
        shader.SetSurface(LitShader.WholeTexture, lighting: false, ShadowSoftness);
        // Shadows come after the opaque parts: they are still tested against depth but do not
        // write it, so overlapping discs do not cut each other out.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var shadow in scene.Shadows)
        {
            Raylib_cs.Raylib.DrawMesh(meshes.Quad, material, shadow);
        }
        Rlgl.EnableBackfaceCulling();
        // Clearing the depth buffer obeys this mask too, so it must be on again before the next
        // frame begins.
        Rlgl.EnableDepthMask();
    }

    private void DrawMerged()
    {
        foreach (var (mesh, color) in merged)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            // Alpha below 255 picks the shadow state. The lit surface is not restored within the
            // loop, so the shadow mesh has to stay last, where Merge puts it.
            if (color.A < 255)
            {
                shader.SetSurface(LitShader.WholeTexture, lighting: false, ShadowSoftness);
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
            }
            // Identity, because Build has already moved the vertices into place.
            Raylib_cs.Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Every part's triangles moved into place and gathered into one mesh per colour, the shadows into one more.</summary>
    private void Merge()
    {
        var groups = new Dictionary<Raylib_cs.Color, List<(Mesh Mesh, Matrix4x4 Model)>>();
        foreach (var (slot, model, color) in scene.Parts)
        {
            // Colours are compared as bytes, so parts whose colours round to the same four bytes
            // share a mesh.
            var key = new Raylib_cs.Color(color.RByte, color.GByte, color.BByte, color.AByte);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new();
            }
            list.Add((meshes.InSlot(slot), model));
        }
        var shadows = new List<(Mesh, Matrix4x4)>();
        foreach (var shadow in scene.Shadows)
        {
            shadows.Add((meshes.Quad, shadow));
        }
        int triangles = 0;
        foreach (var (color, list) in groups)
        {
            merged.Add((Build(list, ref triangles), color));
        }
        if (shadows.Count > 0)
        {
            merged.Add((Build(shadows, ref triangles), ShadowColor));
        }
        scene.Triangles = triangles;
    }

    /// <summary>
    /// Writes three vertices of its own for each triangle, without indices, as raylib's 16-bit
    /// indices could not address a large merged mesh. A part of 12 triangles takes 36 vertices: 108
    /// floats each for positions and normals, 72 for texture coordinates.
    /// </summary>
    private static Mesh Build(List<(Mesh Mesh, Matrix4x4 Model)> parts, ref int triangles)
    {
        int vertexCount = 0;
        foreach (var (mesh, _) in parts)
        {
            vertexCount += mesh.TriangleCount * 3;
        }
        // Allocated by raylib because UnloadMesh later frees these arrays with raylib's own
        // allocator.
        var positions = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        var normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        var texCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        int v = 0;
        foreach (var (mesh, libraryModel) in parts)
        {
            // The library's matrices are column-vector; System.Numerics transforms row vectors.
            var model = Matrix4x4.Transpose(libraryModel);
            Matrix4x4.Invert(model, out var inverse);
            // The inverse transpose keeps normals perpendicular under uneven scale: stretching x
            // by 2 halves a normal's x before it is normalised.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int t = 0; t < mesh.TriangleCount * 3; t++)
            {
                // A mesh without indices already stores its vertices in triangle order, so the
                // counter serves as the index.
                int index = mesh.Indices != null ? mesh.Indices[t] : t;
                var position = Vector3.Transform(new Vector3(mesh.Vertices[index * 3], mesh.Vertices[index * 3 + 1], mesh.Vertices[index * 3 + 2]), model);
                var normal = Vector3.Normalize(Vector3.TransformNormal(new Vector3(mesh.Normals[index * 3], mesh.Normals[index * 3 + 1], mesh.Normals[index * 3 + 2]), normalMatrix));
                positions[v * 3] = position.X;
                positions[v * 3 + 1] = position.Y;
                positions[v * 3 + 2] = position.Z;
                normals[v * 3] = normal.X;
                normals[v * 3 + 1] = normal.Y;
                normals[v * 3 + 2] = normal.Z;
                texCoords[v * 2] = mesh.TexCoords[index * 2];
                texCoords[v * 2 + 1] = mesh.TexCoords[index * 2 + 1];
                v++;
            }
        }
        triangles += vertexCount / 3;
        var merged = new Mesh { VertexCount = vertexCount, TriangleCount = vertexCount / 3, Vertices = positions, Normals = normals, TexCoords = texCoords };
        Raylib_cs.Raylib.UploadMesh(ref merged, false);
        return merged;
    }
}
