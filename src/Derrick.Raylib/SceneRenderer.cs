using System.Numerics;
using Derrick.Backend;
using Raylib_cs;

namespace Derrick.Raylib;

using Material = Raylib_cs.Material;

/// <summary>
/// Draws the live scene through the main camera: clear to its colour; the opaque mesh renderers and sphere
/// particles, lit by the first <see cref="DirectionalLight"/>, in one instanced draw per mesh and texture; the
/// blob shadows in one more; then everything else see-through (blended meshes, sprites, billboard particles)
/// from the farthest to the nearest, without writing depth, so each blends over what lies behind it. On a
/// software renderer each draw costs far more than its triangles, so the count of draws is what is kept low.
/// Allocates nothing per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // Plain billboard particles are soft round dots fading over this share of their radius.
    private const float ParticleDotSoftness = 0.75f;

    // Shadows float this far above their ground so they never fight it for depth.
    private const float ShadowLift = 0.03f;

    private readonly ShapeMeshes meshes;
    private readonly LitShader shader;
    private readonly LitShader instancedShader;
    private readonly InstanceBatches opaque = new();
    private readonly InstanceBatches shadows = new();
    private readonly TextureCache textures;
    private readonly TransparentQueue transparent = new();
    private readonly Texture2D plainTexture;
    private Material material;
    private Material instancedMaterial;
    private bool disposed;

    /// <summary>Draws sent to the GPU for the scene in the last frame, labels not counted.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws the world labels after the rest of the scene: those on surfaces in its view, the others flat over it.</summary>
    public WorldLabelDrawer? Labels { get; set; }

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        shader = LitShader.Load();
        try
        {
            instancedShader = LitShader.LoadInstanced();
        }
        catch
        {
            Raylib_cs.Raylib.UnloadShader(shader.Shader);
            throw;
        }
        try
        {
            meshes = new ShapeMeshes();
        }
        catch
        {
            Raylib_cs.Raylib.UnloadShader(shader.Shader);
            Raylib_cs.Raylib.UnloadShader(instancedShader.Shader);
            throw;
        }
        material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        instancedMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader.Shader;
        // The library's 1 × 1 white texture: sampling it leaves the colour as it is.
        plainTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>Draws into the current frame; call between the library's begin and end of drawing.</summary>
    public void Draw()
    {
        var camera = Camera.Main;
        DrawCalls = 0;
        Raylib_cs.Raylib.ClearBackground(ToLibrary(camera?.ClearColor ?? Color.Black));
        if (camera == null)
        {
            return;
        }
        SetLight();
        BeginCamera(camera);
        DrawOpaque(camera);
        DrawTransparent(camera);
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
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = plainTexture;
        Raylib_cs.Raylib.UnloadMaterial(material);
        instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = plainTexture;
        Raylib_cs.Raylib.UnloadMaterial(instancedMaterial);
        meshes.Dispose();
    }

    private void DrawOpaque(Camera camera)
    {
        opaque.Clear();
        var viewer = new OnScreenSize(camera);
        var renderers = RenderRegistry.Renderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            if (renderer.Visible && !renderer.IsTransparent)
            {
                var shape = renderer.Shape;
                var texture = TextureFor(renderer.DrawnMaterial?.Texture, out var region, out _);
                var toWorld = renderer.Transform.LocalToWorld;
                bool small = viewer.IsSmall(shape, toWorld);
                var packed = InstanceData.Pack(AxisConversion.Transform(toWorld), renderer.DrawnColor, InstanceData.NoDisc);
                opaque.Add(ShapeMeshes.Slot(shape, small), texture, region, lit: true, packed);
            }
        }
        var emitters = RenderRegistry.Emitters;
        for (int i = 0; i < emitters.Length; i++)
        {
            if (Look(emitters[i], out var look) == ParticleLook.Spheres)
            {
                AddSphereParticles(emitters[i], look);
            }
        }
        DrawBatches(opaque);
    }

    /// <summary>Every shadow in one draw. They lie on opaque ground and are all dark, so blending them in any order gives the same picture, and drawing them before the other see-through things keeps those over them.</summary>
    private void DrawShadows()
    {
        shadows.Clear();
        var list = RenderRegistry.Shadows;
        for (int i = 0; i < list.Length; i++)
        {
            AddShadow(list[i]);
        }
        Rlgl.DisableBackfaceCulling();
        DrawBatches(shadows);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawBatches(InstanceBatches batches)
    {
        instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        foreach (var batch in batches.Batches)
        {
            if (batch.Count == 0)
            {
                continue;
            }
            instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = batch.Texture;
            instancedShader.SetSurface(batch.Region, batch.Lit);
            fixed (Matrix4x4* transforms = batch.Transforms)
            {
                Raylib_cs.Raylib.DrawMeshInstanced(meshes.InSlot(batch.Mesh), instancedMaterial, transforms, batch.Count);
            }
            DrawCalls++;
        }
    }

    private void DrawTransparent(Camera camera)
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
            if (sprites[i].Visible && sprites[i].Sprite != null)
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
        DrawShadows();
        var cameraRotation = camera.Transform.WorldRotation;
        foreach (var item in transparent.Items)
        {
            switch (item.Kind)
            {
                case TransparentKind.Mesh:
                    DrawMeshRenderer(renderers[item.Index]);
                    break;
                case TransparentKind.Sprite:
                    DrawSprite(sprites[item.Index], cameraRotation);
                    break;
                case TransparentKind.Particles:
                    Look(emitters[item.Index], out var look);
                    DrawBillboardParticles(emitters[item.Index], look!, cameraRotation);
                    break;
            }
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawMeshRenderer(MeshRenderer renderer)
    {
        var shape = renderer.Shape;
        UseTexture(renderer.DrawnMaterial?.Texture, out var region);
        shader.SetSurface(region, lighting: true);
        SetColor(renderer.DrawnColor);
        var model = AxisConversion.Transform(renderer.Transform.LocalToWorld);
        Raylib_cs.Raylib.DrawMesh(meshes[shape], material, AxisConversion.ToLibraryLayout(model));
        DrawCalls++;
    }

    private void DrawSprite(SpriteRenderer sprite, Quaternion cameraRotation)
    {
        var size = sprite.Size;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }
        if (!UseTexture(sprite.Sprite, out var region))
        {
            // A missing picture leaves a plain tinted card, which says more than nothing would.
            region = LitShader.WholeTexture;
        }
        if (sprite.FlipX)
        {
            region = new Vector4(region.X + region.Z, region.Y, -region.Z, region.W);
        }
        if (sprite.FlipY)
        {
            region = new Vector4(region.X, region.Y + region.W, region.Z, -region.W);
        }
        shader.SetSurface(region, lighting: false);
        SetColor(sprite.DrawnColor);
        var center = sprite.LocalCenter;
        var picture = Matrix4x4.CreateScale(size.X, size.Y, 1f) * Matrix4x4.CreateTranslation(center.X, center.Y, 0f);
        var transform = sprite.Transform;
        var world = sprite.FaceCamera
            ? picture * Matrix4x4.CreateScale(transform.LossyScale) * Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(transform.Position)
            : picture * transform.LocalToWorld;
        DrawQuad(world);
    }

    /// <summary>Each particle as a small lit sphere of its size and colour; local-space ones follow their emitter.</summary>
    private void AddSphereParticles(ParticleEmitter emitter, ParticleRenderer? look)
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
            var model = AxisConversion.Transform(world);
            opaque.Add((int)MeshShape.Sphere, plainTexture, LitShader.WholeTexture, lit: true, InstanceData.Pack(model, color, InstanceData.NoDisc));
        }
    }

    /// <summary>Each particle as a square of its size turned to the camera, in the material's texture or as a soft dot.</summary>
    private void DrawBillboardParticles(ParticleEmitter emitter, ParticleRenderer look, Quaternion cameraRotation)
    {
        var particles = emitter.LiveParticles;
        bool textured = UseTexture(look.DrawnMaterial?.Texture, out var region);
        shader.SetSurface(region, lighting: false, textured ? -1f : ParticleDotSoftness);
        bool local = emitter.SimulationSpace == SimulationSpace.Local;
        var toWorld = emitter.Transform.LocalToWorld;
        var facing = Matrix4x4.CreateFromQuaternion(cameraRotation);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var particle = ref particles[i];
            var position = local ? Vector3.Transform(particle.Position, toWorld) : particle.Position;
            var world = Matrix4x4.CreateScale(particle.Size) * Matrix4x4.CreateRotationZ(particle.Rotation * Rotation.DegToRad) * facing *
                Matrix4x4.CreateTranslation(position);
            SetColor(look.DrawnColor(particle));
            DrawQuad(world);
        }
    }

    private void AddShadow(BlobShadow shadow)
    {
        if (shadow.Radius <= 0f || !shadow.TryFindGround(out var point, out var normal, out float strength))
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

    /// <summary>The unit quad, seen from both sides (a sprite seen from behind shows mirrored, not vanishes).</summary>
    private void DrawQuad(Matrix4x4 world)
    {
        Rlgl.DisableBackfaceCulling();
        Raylib_cs.Raylib.DrawMesh(meshes.Quad, material, AxisConversion.ToLibraryLayout(AxisConversion.Transform(world)));
        DrawCalls++;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Binds the sprite's texture and gives its region; the plain white texture when there is none or it cannot be loaded.</summary>
    private bool UseTexture(Sprite? sprite, out Vector4 region)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureFor(sprite, out region, out bool found);
        return found;
    }

    /// <summary>The sprite's texture and its region in it; the plain white texture, whole, when there is none or it cannot be loaded.</summary>
    private Texture2D TextureFor(Sprite? sprite, out Vector4 region, out bool found)
    {
        if (sprite != null && textures.TryGet(sprite, out var texture, out region))
        {
            found = true;
            return texture;
        }
        found = false;
        region = LitShader.WholeTexture;
        return plainTexture;
    }

    private void SetColor(Color color) => material.Maps[(int)MaterialMapIndex.Albedo].Color = ToLibrary(color);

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
        shader.SetLight(direction, color, ambient);
        instancedShader.SetLight(direction, color, ambient);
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
