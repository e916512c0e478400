using System.Runtime.InteropServices;

namespace Derrick.Backend;

/// <summary>
/// The live mesh and sprite renderers, blob shadows, particle emitters, cameras and lights, kept up to date as
/// they are enabled and disabled, so drawing walks them without searching the scenes and without allocating.
/// Cameras and lights keep the order in which they were enabled ("the first enabled camera"); mesh renderers
/// are in no particular order.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<Camera> CameraList = new();
    private static readonly List<DirectionalLight> LightList = new();
    private static readonly List<ParticleEmitter> EmitterList = new();
    private static readonly List<SpriteRenderer> SpriteList = new();
    private static readonly List<BlobShadow> ShadowList = new();
    private static MeshRenderer[] renderers = new MeshRenderer[256];
    private static int rendererCount;

    public static ReadOnlySpan<MeshRenderer> Renderers => new(renderers, 0, rendererCount);

    public static ReadOnlySpan<ParticleEmitter> Emitters => CollectionsMarshal.AsSpan(EmitterList);

    public static ReadOnlySpan<SpriteRenderer> Sprites => CollectionsMarshal.AsSpan(SpriteList);

    public static ReadOnlySpan<BlobShadow> Shadows => CollectionsMarshal.AsSpan(ShadowList);

    public static ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(CameraList);

    public static ReadOnlySpan<DirectionalLight> Lights => CollectionsMarshal.AsSpan(LightList);

    internal static void Add(MeshRenderer renderer)
    {
        if (renderer.registrySlot >= 0)
        {
            return;
        }
        if (rendererCount == renderers.Length)
        {
            Array.Resize(ref renderers, renderers.Length * 2);
        }
        renderer.registrySlot = rendererCount;
        renderers[rendererCount++] = renderer;
    }

    internal static void Remove(MeshRenderer renderer)
    {
        int slot = renderer.registrySlot;
        if (slot < 0)
        {
            return;
        }
        // Swap the last one into the hole: removal stays O(1) when a scene with many renderers unloads.
        var last = renderers[--rendererCount];
        renderers[slot] = last;
        last.registrySlot = slot;
        renderers[rendererCount] = null!;
        renderer.registrySlot = -1;
    }

    internal static void Add(Camera camera) => AddOnce(CameraList, camera);

    internal static void Remove(Camera camera) => CameraList.Remove(camera);

    internal static void Add(DirectionalLight light) => AddOnce(LightList, light);

    internal static void Remove(DirectionalLight light) => LightList.Remove(light);

    internal static void Add(ParticleEmitter emitter) => AddOnce(EmitterList, emitter);

    internal static void Remove(ParticleEmitter emitter) => EmitterList.Remove(emitter);

    internal static void Add(SpriteRenderer sprite) => AddOnce(SpriteList, sprite);

    internal static void Remove(SpriteRenderer sprite) => SpriteList.Remove(sprite);

    internal static void Add(BlobShadow shadow) => AddOnce(ShadowList, shadow);

    internal static void Remove(BlobShadow shadow) => ShadowList.Remove(shadow);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <summary>Forgets everything registered for drawing.</summary>
    internal static void Reset()
    {
        CameraList.Clear();
        LightList.Clear();
        EmitterList.Clear();
        SpriteList.Clear();
        ShadowList.Clear();
        Array.Clear(renderers, 0, rendererCount);
        rendererCount = 0;
    }
}
