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
    private static State S => RuntimeState<State>.Current;

    public static ReadOnlySpan<MeshRenderer> Renderers => new(S.renderers, 0, S.rendererCount);

    public static ReadOnlySpan<ParticleEmitter> Emitters => CollectionsMarshal.AsSpan(S.EmitterList);

    public static ReadOnlySpan<SpriteRenderer> Sprites => CollectionsMarshal.AsSpan(S.SpriteList);

    public static ReadOnlySpan<BlobShadow> Shadows => CollectionsMarshal.AsSpan(S.ShadowList);

    public static ReadOnlySpan<Camera> Cameras => CollectionsMarshal.AsSpan(S.CameraList);

    public static ReadOnlySpan<DirectionalLight> Lights => CollectionsMarshal.AsSpan(S.LightList);

    internal static void Add(MeshRenderer renderer)
    {
        var s = S;
        if (renderer.registrySlot >= 0)
        {
            return;
        }
        if (s.rendererCount == s.renderers.Length)
        {
            Array.Resize(ref s.renderers, s.renderers.Length * 2);
        }
        renderer.registrySlot = s.rendererCount;
        s.renderers[s.rendererCount++] = renderer;
    }

    internal static void Remove(MeshRenderer renderer)
    {
        var s = S;
        int slot = renderer.registrySlot;
        if (slot < 0)
        {
            return;
        }
        // Swap the last one into the hole: removal stays O(1) when a scene with many renderers unloads.
        var last = s.renderers[--s.rendererCount];
        s.renderers[slot] = last;
        last.registrySlot = slot;
        s.renderers[s.rendererCount] = null!;
        renderer.registrySlot = -1;
    }

    internal static void Add(Camera camera) => AddOnce(S.CameraList, camera);

    internal static void Remove(Camera camera) => S.CameraList.Remove(camera);

    internal static void Add(DirectionalLight light) => AddOnce(S.LightList, light);

    internal static void Remove(DirectionalLight light) => S.LightList.Remove(light);

    internal static void Add(ParticleEmitter emitter) => AddOnce(S.EmitterList, emitter);

    internal static void Remove(ParticleEmitter emitter) => S.EmitterList.Remove(emitter);

    internal static void Add(SpriteRenderer sprite) => AddOnce(S.SpriteList, sprite);

    internal static void Remove(SpriteRenderer sprite) => S.SpriteList.Remove(sprite);

    internal static void Add(BlobShadow shadow) => AddOnce(S.ShadowList, shadow);

    internal static void Remove(BlobShadow shadow) => S.ShadowList.Remove(shadow);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private sealed class State
    {
        public readonly List<Camera> CameraList = new();
        public readonly List<DirectionalLight> LightList = new();
        public readonly List<ParticleEmitter> EmitterList = new();
        public readonly List<SpriteRenderer> SpriteList = new();
        public readonly List<BlobShadow> ShadowList = new();
        public MeshRenderer[] renderers = new MeshRenderer[256];
        public int rendererCount;
    }
}
