using System.Numerics;
using Derrick.Backend;
using Raylib_cs;

namespace Derrick.Raylib;

using Material = Raylib_cs.Material;

/// <summary>
/// Draws the live scene through the main camera: clear to its colour; the opaque mesh renderers and sphere
/// particles, lit by the first <see cref="DirectionalLight"/>, in one instanced draw per mesh and texture; the
/// blob shadows in one more; then everything else see-through (blended meshes, sprites, billboard particles)
/// from the farthest to the nearest, without writing depth, so each blends over what lies behind it: see-through
/// things that follow each other in that order with one mesh and picture (a particle system's particles, a row of
/// one shape) share one instanced draw, whose copies are drawn in order. On a
/// software renderer each draw costs far more than its triangles, so the count of draws is what is kept low;
/// and then the triangles: parts wholly outside the view are left out, round shapes are cut as finely as
/// their size on screen needs, details too small to see are dropped, and plain parts whose shading per pixel
/// would not show are lit per vertex, all by <see cref="GraphicsQuality.Level"/>. Allocates nothing per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Plain billboard particles are soft round dots fading over this share of their radius.
    private const float ParticleDotSoftness = 0.75f;

    // Shadows float this far above their ground so they never fight it for depth.
    private const float ShadowLift = 0.03f;

    private readonly ShapeMeshes meshes;
    private readonly LitShader instancedShader;
    private readonly LitShader vertexLitShader;
    private readonly InstanceBatches opaque = new();
    private readonly InstanceBatches shadows = new();
    private readonly InstanceBatches seeThrough = new();
    private readonly InstanceBatches billboards = new();
    private readonly TextureCache textures;
    private readonly TransparentQueue transparent = new();
    private readonly Texture2D plainTexture;
    private readonly delegate* unmanaged<void> flush;
    private Material instancedMaterial;
    private Material vertexLitMaterial;
    private bool disposed;

    /// <summary>Draws sent to the GPU for the scene in the last frame, labels not counted.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent to the GPU for the scene in the last frame, labels not counted.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Triangles of parts left out of the last frame for lying wholly outside the view.</summary>
    public int TrianglesCulled { get; private set; }

    /// <summary>The opaque parts of the last frame as they were sent: each group's mesh slot, shading and copies.</summary>
    internal InstanceBatches OpaqueBatches => opaque;

    /// <summary>The shadows of the last frame as they were sent.</summary>
    internal InstanceBatches ShadowBatches => shadows;

    /// <summary>
    /// Called with each group of see-through draws as it is sent, in order, and whether its faces show from both
    /// sides (sprites and particles); for the benchmark that draws the same frame on the bare library.
    /// </summary>
    internal Action<InstanceBatches, bool>? SeeThroughSent { get; set; }

    /// <summary>Draws the world labels after the rest of the scene: those on surfaces in its view, the others flat over it.</summary>
    public WorldLabelDrawer? Labels { get; set; }

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        instancedShader = LitShader.LoadInstanced();
        LitShader? vertexLit = null;
        try
        {
            vertexLit = LitShader.LoadVertexLitInstanced();
            meshes = new ShapeMeshes();
        }
        catch
        {
            Raylib_cs.Raylib.UnloadShader(instancedShader.Shader);
            if (vertexLit != null)
            {
                Raylib_cs.Raylib.UnloadShader(vertexLit.Shader);
            }
            throw;
        }
        vertexLitShader = vertexLit;
        instancedMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader.Shader;
        vertexLitMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        vertexLitMaterial.Shader = vertexLitShader.Shader;
        // The library's 1 × 1 white texture: sampling it leaves the colour as it is.
        plainTexture = instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
        flush = GraphicsRenderer.FlushFunction();
    }

    /// <summary>Draws into the current frame; call between the library's begin and end of drawing.</summary>
    public void Draw()
    {
        var camera = Camera.Main;
        DrawCalls = 0;
        TrianglesDrawn = 0;
        TrianglesCulled = 0;
        Raylib_cs.Raylib.ClearBackground(ToLibrary(camera?.ClearColor ?? Color.Black));
        if (camera == null)
        {
            return;
        }
        SetLight();
        BeginCamera(camera);
        var view = new PartView(new OnScreenSize(camera, GraphicsQuality.Level), ViewFrustum.Of(camera));
        DrawOpaque(view);
        StartRasterising();
        DrawTransparent(camera, view);
        StartRasterising();
        Labels?.DrawOnSurfaces(camera);
        // Restores the matrices pushed in BeginCamera and turns depth testing off for 2D drawing.
        Raylib_cs.Raylib.EndMode3D();
        Labels?.DrawOnScreen(ScreenConversion.PixelsPerWindowUnit());
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        // Unloading the material unloads its shader and any texture still bound to it; the cache owns those.
        instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = plainTexture;
        Raylib_cs.Raylib.UnloadMaterial(instancedMaterial);
        vertexLitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = plainTexture;
        Raylib_cs.Raylib.UnloadMaterial(vertexLitMaterial);
        meshes.Dispose();
    }

    /// <summary>
    /// A software renderer fills pixels only once it is handed the frame, on threads of its own: handing it each
    /// pass as it is sent lets it fill that pass while this thread works out the next (the see-through parts, the
    /// labels, the interface), instead of all of it after the last. A graphics card starts on its own.
    /// </summary>
    private void StartRasterising()
    {
        if (flush != null && GraphicsQuality.SoftwareRenderer)
        {
            Rlgl.DrawRenderBatchActive();
            flush();
        }
    }

    /// <summary>How this frame's camera sees parts: their size on screen and its frustum.</summary>
    private readonly record struct PartView(OnScreenSize Size, ViewFrustum Frustum);

    private void DrawOpaque(in PartView view)
    {
        opaque.Clear();
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            if (renderer.Visible && !renderer.IsTransparent && Shows(renderer, view, out int slot, out var toWorld))
            {
                var texture = TextureFor(renderer.DrawnMaterial?.Texture, out var region, out _);
                var packed = InstanceData.Pack(AxisConversion.Transform(toWorld), renderer.DrawnColor, InstanceData.NoDisc);
                opaque.Add(slot, texture, region, lit: true, packed);
            }
        }
        var emitters = RenderRegistry.Emitters;
        for (int i = 0; i < emitters.Length; i++)
        {
            if (Look(emitters[i], out var look) == ParticleLook.Spheres)
            {
                AddSphereParticles(emitters[i], look, view);
            }
        }
        DrawBatches(opaque);
    }

    /// <summary>
    /// Whether the part is drawn this frame, and with which mesh: not when it lies wholly outside the view (its
    /// triangles counted as culled) or is a detail too small to see.
    /// </summary>
    private bool Shows(MeshRenderer renderer, in PartView view, out int slot, out Matrix4x4 toWorld)
    {
        var shape = renderer.Shape;
        toWorld = renderer.Transform.LocalToWorld;
        view.Size.Measure(shape, toWorld, out float pixels, out float roundPixels);
        slot = ShapeMeshes.Slot(shape, view.Size.Detail(roundPixels));
        if (view.Size.Hides(renderer.HiddenBelowPixels, pixels))
        {
            return false;
        }
        if (!view.Frustum.MayShow(shape, toWorld))
        {
            TrianglesCulled += meshes.InSlot(slot).TriangleCount;
            return false;
        }
        return true;
    }

    /// <summary>Every shadow in one draw. They lie on opaque ground and are all dark, so blending them in any order gives the same picture, and drawing them before the other see-through things keeps those over them.</summary>
    private void DrawShadows(in ViewFrustum frustum)
    {
        shadows.Clear();
        var list = RenderRegistry.Shadows;
        for (int i = 0; i < list.Length; i++)
        {
            AddShadow(list[i], frustum);
        }
        Rlgl.DisableBackfaceCulling();
        DrawBatches(shadows);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBatches(InstanceBatches batches)
    {
        instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        vertexLitMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        var level = GraphicsQuality.Level;
        foreach (var batch in batches.Used)
        {
            var mesh = meshes.InSlot(batch.Mesh);
            Material drawn;
            if (IsLitPerVertex(batch, level))
            {
                drawn = vertexLitMaterial;
            }
            else
            {
                instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = batch.Texture;
                instancedShader.SetSurface(batch.Region, batch.Lit);
                drawn = instancedMaterial;
            }
            fixed (Matrix4x4* transforms = batch.Transforms)
            {
                Raylib_cs.Raylib.DrawMeshInstanced(mesh, drawn, transforms, batch.Count);
            }
            DrawCalls++;
            TrianglesDrawn += mesh.TriangleCount * batch.Count;
        }
    }

    /// <summary>
    /// Plain lit parts are lit per vertex except round shapes at their fine cut (large on screen, where shading per
    /// pixel shows) at High. Flat faces shade the same either way: the light depends on the normal alone.
    /// </summary>
    internal bool IsLitPerVertex(InstanceBatches.Batch batch, QualityLevel level) =>
        batch.Lit && batch.Texture.Id == plainTexture.Id && (level == QualityLevel.Low || !ShapeMeshes.IsFineRound(batch.Mesh));

    private void DrawTransparent(Camera camera, in PartView view)
    {
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        transparent.Clear();
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            if (renderers[i].Visible && renderers[i].IsTransparent)
            {
                transparent.Add(TransparentKind.Mesh, i, Vector3.Dot(renderers[i].Transform.Position - eye, forward));
            }
        }
        var sprites = RenderRegistry.Sprites;
        for (int i = 0; i < sprites.Length; i++)
        {
            if (sprites[i].Visible && sprites[i].Sprite != null && view.Frustum.MayShow(sprites[i].Transform.Position, ReachOf(sprites[i])))
            {
                transparent.Add(TransparentKind.Sprite, i, Vector3.Dot(sprites[i].Transform.Position - eye, forward));
            }
        }
        var emitters = RenderRegistry.Emitters;
        for (int i = 0; i < emitters.Length; i++)
        {
            if (Look(emitters[i], out _) == ParticleLook.Billboards)
            {
                transparent.Add(TransparentKind.Particles, i, Vector3.Dot(emitters[i].Transform.Position - eye, forward));
            }
        }
        transparent.Sort();

        Rlgl.DisableDepthMask();
        DrawShadows(view.Frustum);
        var cameraRotation = camera.Transform.WorldRotation;
        foreach (var item in transparent.Items)
        {
            switch (item.Kind)
            {
                case TransparentKind.Mesh:
                    AddSeeThrough(renderers[item.Index], view);
                    break;
                case TransparentKind.Sprite:
                    AddSprite(sprites[item.Index], cameraRotation);
                    break;
                case TransparentKind.Particles:
                    Look(emitters[item.Index], out var look);
                    AddBillboardParticles(emitters[item.Index], look!, cameraRotation);
                    break;
            }
        }
        SendSeeThrough();
        SendBillboards();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// A see-through mesh goes after the draws before it: it joins the last one when that has its mesh and picture,
    /// else those are sent first. Grouping further would change what blends over what (a drum's cap under its lid).
    /// </summary>
    private void AddSeeThrough(MeshRenderer renderer, in PartView view)
    {
        if (!Shows(renderer, view, out int slot, out var toWorld))
        {
            return;
        }
        SendBillboards();
        var texture = TextureFor(renderer.DrawnMaterial?.Texture, out var region, out _);
        if (seeThrough.HoldsOtherThan(slot, texture, region, lit: true))
        {
            SendSeeThrough();
        }
        seeThrough.Add(slot, texture, region, lit: true, InstanceData.Pack(AxisConversion.Transform(toWorld), renderer.DrawnColor, InstanceData.NoDisc));
    }

    /// <summary>A quad seen from both sides, after the draws before it, as <see cref="AddSeeThrough"/> does it.</summary>
    private void AddBillboard(Texture2D texture, Vector4 region, Matrix4x4 world, Color color, float discSoftness)
    {
        SendSeeThrough();
        if (billboards.HoldsOtherThan(ShapeMeshes.QuadSlot, texture, region, lit: false))
        {
            SendBillboards();
        }
        billboards.Add(ShapeMeshes.QuadSlot, texture, region, lit: false, InstanceData.Pack(AxisConversion.Transform(world), color, discSoftness));
    }

    private void SendSeeThrough()
    {
        if (seeThrough.Used.IsEmpty)
        {
            return;
        }
        DrawBatches(seeThrough);
        SeeThroughSent?.Invoke(seeThrough, false);
        seeThrough.Clear();
    }

    /// <summary>The quads, seen from both sides (a sprite seen from behind shows mirrored, not vanishes).</summary>
    private void SendBillboards()
    {
        if (billboards.Used.IsEmpty)
        {
            return;
        }
        Rlgl.DisableBackfaceCulling();
        DrawBatches(billboards);
        Rlgl.EnableBackfaceCulling();
        SeeThroughSent?.Invoke(billboards, true);
        billboards.Clear();
    }

    private void AddSprite(SpriteRenderer sprite, Quaternion cameraRotation)
    {
        var size = sprite.Size;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }
        // A missing picture leaves a plain tinted card, which says more than nothing would.
        var texture = TextureFor(sprite.Sprite, out var region, out _);
        if (sprite.FlipX)
        {
            region = new Vector4(region.X + region.Z, region.Y, -region.Z, region.W);
        }
        if (sprite.FlipY)
        {
            region = new Vector4(region.X, region.Y + region.W, region.Z, -region.W);
        }
        var center = sprite.LocalCenter;
        var picture = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(center.X, center.Y, 0f);
        var transform = sprite.Transform;
        var world = sprite.FaceCamera
            ? picture * Matrix4x4.CreateScale(transform.LossyScale) * Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(transform.Position)
            : picture * transform.LocalToWorld;
        AddBillboard(texture, region, world, sprite.DrawnColor, InstanceData.NoDisc);
    }

    /// <summary>How far a sprite's picture reaches from its object's position, however it is turned.</summary>
    private static float ReachOf(SpriteRenderer sprite)
    {
        var scale = Vector3.Abs(sprite.Transform.LossyScale);
        return (sprite.LocalCenter.Length() + sprite.Size.Length() * 0.5f) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    /// <summary>Each particle as a small lit sphere of its size and colour; local-space ones follow their emitter.</summary>
    private void AddSphereParticles(ParticleEmitter emitter, ParticleRenderer? look, in PartView view)
    {
        var particles = emitter.LiveParticles;
        bool local = emitter.SimulationSpace == SimulationSpace.Local;
        var toWorld = emitter.Transform.LocalToWorld;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            var position = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
            var world = Matrix4x4.CreateScale(particle.Size) * Matrix4x4.CreateTranslation(position);
            var color = look != null ? look.DrawnColor(particle) : particle.Color;
            if (!view.Frustum.MayShow(MeshShape.Sphere, world))
            {
                continue;
            }
            int slot = ShapeMeshes.Slot(MeshShape.Sphere, view.Size.Detail(view.Size.Pixels(MeshShape.Sphere, world)));
            var model = AxisConversion.Transform(world);
            opaque.Add(slot, plainTexture, LitShader.WholeTexture, lit: true, InstanceData.Pack(model, color, InstanceData.NoDisc));
        }
    }

    /// <summary>Each particle as a square of its size turned to the camera, in the material's texture or as a soft dot.</summary>
    private void AddBillboardParticles(ParticleEmitter emitter, ParticleRenderer look, Quaternion cameraRotation)
    {
        var particles = emitter.LiveParticles;
        var texture = TextureFor(look.DrawnMaterial?.Texture, out var region, out bool textured);
        float discSoftness = textured ? InstanceData.NoDisc : ParticleDotSoftness;
        bool local = emitter.SimulationSpace == SimulationSpace.Local;
        var toWorld = emitter.Transform.LocalToWorld;
        var facing = Matrix4x4.CreateFromQuaternion(cameraRotation);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            var position = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
            var world = Matrix4x4.CreateScale(particle.Size) * Matrix4x4.CreateRotationZ(particle.Rotation * Rotation.DegToRad) * facing *
                Matrix4x4.CreateTranslation(position);
            AddBillboard(texture, region, world, look.DrawnColor(particle), discSoftness);
        }
    }

    private void AddShadow(BlobShadow shadow, in ViewFrustum frustum)
    {
        if (shadow.Radius <= 0f)
        {
            return;
        }
        // Looking for the ground is a cast into the physics world: none for a shadow that cannot be in view.
        shadow.GetReach(out var centre, out float reach);
        if (!frustum.MayShow(centre, reach) || !shadow.TryFindGround(out var point, out var normal, out float strength) || !frustum.MayShow(point, shadow.Radius))
        {
            return;
        }
        // The quad faces its local -Z; turned so that faces along the ground's normal.
        var lying = Rotation.LookRotation(-normal, MathF.Abs(normal.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        var world = Matrix4x4.CreateScale(shadow.Radius * 2f, shadow.Radius * 2f, 1f) * Matrix4x4.CreateFromQuaternion(lying) *
            Matrix4x4.CreateTranslation(point + normal * ShadowLift);
        var packed = InstanceData.Pack(AxisConversion.Transform(world), new Color(0f, 0f, 0f, strength), shadow.Softness);
        shadows.Add(ShapeMeshes.QuadSlot, plainTexture, LitShader.WholeTexture, lit: false, packed);
    }

    /// <summary>The sprite's texture and its region in it; the plain white texture, whole, when there is none or it cannot be loaded.</summary>
    private Texture2D TextureFor(Sprite? sprite, out Vector4 region, out bool found)
    {
        if (sprite != null && textures.TryGetForScene(sprite, out var texture, out region))
        {
            found = true;
            return texture;
        }
        found = false;
        region = LitShader.WholeTexture;
        return plainTexture;
    }

    private enum ParticleLook
    {
        None,
        Spheres,
        Billboards,
    }

    /// <summary>How an emitter's particles are drawn: by its object's particle renderer, or as spheres without one.</summary>
    private static ParticleLook Look(ParticleEmitter emitter, out ParticleRenderer? renderer)
    {
        renderer = emitter.SceneObject.GetComponent<ParticleRenderer>();
        if (emitter.LiveParticles.IsEmpty)
        {
            return ParticleLook.None;
        }
        if (renderer == null)
        {
            return ParticleLook.Spheres;
        }
        if (!renderer.IsActiveAndEnabled || !renderer.Visible)
        {
            return ParticleLook.None;
        }
        return renderer.Mode == ParticleRenderMode.Billboard ? ParticleLook.Billboards : ParticleLook.Spheres;
    }

    private void SetLight()
    {
        var lights = RenderRegistry.Lights;
        if (lights.Length == 0)
        {
            // No light in the scene: surfaces show their own colour.
            SetLight(-Vector3.UnitY, Vector3.Zero, Vector3.One);
            return;
        }
        var light = lights[0];
        SetLight(
            AxisConversion.Direction(light.Direction),
            ToVector(light.Color) * light.Intensity,
            ToVector(light.AmbientColor) * light.AmbientIntensity);
    }

    private void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        instancedShader.SetLight(direction, color, ambient);
        vertexLitShader.SetLight(direction, color, ambient);
    }

    private static void BeginCamera(Camera camera)
    {
        // The library's own 3D mode takes a look-at camera; ours comes as matrices, so set them directly, in the
        // same push / set order its 3D mode uses, and leave through its end of 3D mode.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        var projection = DrawingProjection.Perspective(camera.DrawnFieldOfView, Screen.Aspect, camera.NearClip, camera.FarClip);
        Rlgl.SetMatrixProjection(AxisConversion.ToLibraryLayout(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(AxisConversion.ToLibraryLayout(DrawingProjection.View(camera)));
        Rlgl.EnableDepthTest();
    }

    private static Raylib_cs.Color ToLibrary(Color color) => new(color.RByte, color.GByte, color.BByte, color.AByte);

    private static Vector3 ToVector(Color color) => new(color.R, color.G, color.B);
}
