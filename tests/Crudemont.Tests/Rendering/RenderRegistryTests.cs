/*
 * Checks that the lists of RenderRegistry hold a component exactly while it is live, by adding
 * components to scene objects and then taking them out by disabling, deactivating, destroying or
 * unloading. The registry is reached through static members, so each test brings up its own
 * headless host and ends it again. After a change that involves destruction a frame is run before
 * the lists are read. Where order counts the lists are compared as sequences, otherwise as sets.
 * The last test measures that reading the lists costs no memory.
 */
using Derrick;
using Derrick.Backend;

namespace Crudemont.Tests.Rendering;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, so others in this
/// collection cannot add to the static lists while these are being compared.
/// </summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class RenderRegistryTests
{
    [Fact]
    public void Renderers_are_listed_exactly_while_they_are_live()
    {
        using var host = new HeadlessHost();
        var objects = Enumerable.Range(0, 300).Select(i => new SceneObject("part " + i)).ToList();
        var renderers = objects.Select(o => o.AddComponent<MeshRenderer>()).ToList();
        // Compared as sets: for mesh renderers only membership is checked here, not order.
        Assert.Equal(renderers.ToHashSet(), RenderRegistry.Renderers.ToArray().ToHashSet());

        // Every way out of being live: disabled, object deactivated, component destroyed, object destroyed.
        var gone = new HashSet<MeshRenderer>();
        // Steps of three against a remainder of four reach all four cases in turn: 0 disables, 3
        // destroys the object, 6 destroys the component, 9 deactivates the object, 12 disables
        // again. 100 of the 300 go, spread over the list, so removal from the middle is exercised
        // too.
        for (int i = 0; i < renderers.Count; i += 3)
        {
            switch (i % 4)
            {
                case 0: renderers[i].Enabled = false; break;
                case 1: objects[i].SetActive(false); break;
                case 2: Component.Destroy(renderers[i]); break;
                default: SceneObject.Destroy(objects[i]); break;
            }
            gone.Add(renderers[i]);
        }
        host.RunFrame();
        var live = RenderRegistry.Renderers.ToArray();
        // The set comparison below would hide an entry listed twice, so duplicates are ruled out
        // first.
        Assert.Equal(live.Length, live.Distinct().Count());
        Assert.Equal(renderers.Where(r => !gone.Contains(r)).ToHashSet(), live.ToHashSet());

        renderers[0].Enabled = true; // was disabled
        objects[9].SetActive(true); // was deactivated
        // Read without running a frame: coming back to life lists a renderer immediately.
        Assert.Contains(renderers[0], RenderRegistry.Renderers.ToArray());
        Assert.Contains(renderers[9], RenderRegistry.Renderers.ToArray());
    }

    [Fact]
    public void Cameras_and_lights_are_listed_in_the_order_they_were_enabled()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first").AddComponent<Camera>();
        var second = new SceneObject("second").AddComponent<Camera>();
        var sun = new SceneObject("sun").AddComponent<DirectionalLight>();
        var moon = new SceneObject("moon").AddComponent<DirectionalLight>();
        Assert.Equal([first, second], RenderRegistry.Cameras.ToArray());
        Assert.Equal([sun, moon], RenderRegistry.Lights.ToArray());

        // Off and on again puts the first camera behind the second, so the order is that of the
        // latest enabling, not of creation.
        first.Enabled = false;
        SceneObject.Destroy(sun.SceneObject);
        host.RunFrame();
        first.Enabled = true;
        Assert.Equal([second, first], RenderRegistry.Cameras.ToArray());
        Assert.Equal([moon], RenderRegistry.Lights.ToArray());
    }

    [Fact]
    public void Particle_emitters_are_listed_while_live()
    {
        using var host = new HeadlessHost();
        var flame = new SceneObject("flame").AddComponent<ParticleEmitter>();
        var smoke = new SceneObject("smoke").AddComponent<ParticleEmitter>();
        Assert.Equal([flame, smoke], RenderRegistry.Emitters.ToArray());

        flame.SceneObject.SetActive(false);
        Component.Destroy(smoke);
        host.RunFrame();
        Assert.Equal(0, RenderRegistry.Emitters.Length);
        // Only the deactivated flame can come back; the destroyed smoke must stay out.
        flame.SceneObject.SetActive(true);
        Assert.Equal([flame], RenderRegistry.Emitters.ToArray());
    }

    public static TheoryData<string> ListedKinds => new() { nameof(SpriteRenderer), nameof(BlobShadow) };

    [Theory]
    [MemberData(nameof(ListedKinds))]
    public void Sprite_renderers_and_shadows_are_listed_while_live(string kind)
    {
        using var host = new HeadlessHost();
        var type = kind == nameof(SpriteRenderer) ? typeof(SpriteRenderer) : typeof(BlobShadow);
        // Reads the registry anew on each call, so every assertion sees the list as it is at that
        // moment.
        Component[] Listed() => kind == nameof(SpriteRenderer) ? RenderRegistry.Sprites.ToArray() : RenderRegistry.Shadows.ToArray();
        // One object for each fate: disabled, deactivated, component destroyed, and one left alone
        // until it is destroyed at the end.
        var objects = Enumerable.Range(0, 4).Select(i => new SceneObject("figure " + i)).ToArray();
        var components = objects.Select(o => o.AddComponent(type)).ToArray();
        Assert.Equal(components, Listed());

        components[0].Enabled = false;
        objects[1].SetActive(false);
        Component.Destroy(components[2]);
        host.RunFrame();
        Assert.Equal([components[3]], Listed());

        components[0].Enabled = true;
        objects[1].SetActive(true);
        // A set this time, since the two that came back need not stand where they were.
        Assert.Equal(new HashSet<Component> { components[0], components[1], components[3] }, Listed().ToHashSet());
        SceneObject.Destroy(objects[3]);
        host.RunFrame();
        Assert.DoesNotContain(components[3], Listed());
    }

    [Fact]
    public void Unloading_the_scene_empties_the_registry()
    {
        // No using here: disposing the host is the step under test, and the lists are read after
        // it.
        var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<Camera>();
        new SceneObject("light").AddComponent<DirectionalLight>();
        new SceneObject("box").AddComponent<MeshRenderer>();
        new SceneObject("sign").AddComponent<SpriteRenderer>();
        new SceneObject("figure").AddComponent<BlobShadow>();

        host.Dispose();

        Assert.Equal(0, RenderRegistry.Renderers.Length);
        Assert.Equal(0, RenderRegistry.Cameras.Length);
        Assert.Equal(0, RenderRegistry.Lights.Length);
        Assert.Equal(0, RenderRegistry.Sprites.Length);
        Assert.Equal(0, RenderRegistry.Shadows.Length);
    }

    [Fact]
    public void Walking_the_registry_allocates_nothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 50; i++)
        {
            new SceneObject("box " + i).AddComponent<MeshRenderer>();
        }
        new SceneObject("camera").AddComponent<Camera>();
        int visible = 0;

        // Taken after the scene is built, so only the walk is measured. The counter is per thread,
        // so allocations on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++)
        {
            var renderers = RenderRegistry.Renderers;
            for (int i = 0; i < renderers.Length; i++)
            {
                visible += renderers[i].Visible ? 1 : 0;
            }
            visible += Camera.Main != null ? 1 : 0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each pass counts 50 visible boxes and one main camera. The exact total shows that the
        // loop really went over them, as an empty list would allocate nothing either.
        Assert.Equal(100 * 51, visible);
    }
}
