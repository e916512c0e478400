
/*
 * Checks loading, replacing, adding and unloading scenes, what outlives a load, and how instance
 * ids are given out. Each test gets its host from NewHost, which registers the same three scene
 * definitions; a definition's callback creates the scene's objects when the load is carried out,
 * not when it is requested. Requests made through Scenes wait for the next frame, whereas the
 * host's LoadSceneNow returns the loaded scene directly.
 */
namespace Derrick.Tests.Core;

public sealed class SceneTests
{
    /// <summary>
    /// Static because the static scene definitions write to it, so it outlives a single test and
    /// NewHost must clear it.
    /// </summary>
    private static readonly List<string> Built = new();

    private static SceneDefinition Field => new("Field", scene =>
    {
        Built.Add("Field");
        var pumps = new SceneObject("Pumps");
        // Two siblings share a name, so ids that depended on the name alone would collide in the
        // id test.
        new SceneObject("Pump", pumps.Transform);
        new SceneObject("Pump", pumps.Transform);
        new SceneObject("Truck");
    });

    private static SceneDefinition Loading => new("Loading", _ =>
    {
        Built.Add("Loading");
        new SceneObject("Spinner");
    });

    private static SceneDefinition Boot => new("Boot", _ =>
    {
        var services = new SceneObject("Services");
        services.AddComponent<Recorder>();
        // Called while the scene is still being built, before its objects have started running,
        // which is the case the Boot test covers.
        services.KeepAcrossSceneLoads();
    });

    private static HeadlessHost NewHost(string? dataDirectory = null)
    {
        Built.Clear();
        // The order sets the build indices: Loading is 0, Field is 1 and Boot is 2. Tests load by
        // these numbers, so reordering the list breaks them.
        SceneDefinition[] buildList = [Loading, Field, Boot];
        return dataDirectory == null
            ? new HeadlessHost(buildList)
            : new HeadlessHost(new RuntimeOptions { DataDirectory = dataDirectory, BuildList = buildList, Headless = true, LogToConsole = false });
    }

    /// <summary>
    /// Collects ids depth first, each parent before its children and roots in scene order, so two
    /// loads of the same scene can be compared position by position.
    /// </summary>
    private static int[] IdsOf(Scene scene)
    {
        var ids = new List<int>();
        void Walk(SceneObject o)
        {
            ids.Add(o.InstanceId);
            foreach (var child in o.Transform.Children)
            {
                Walk(child.SceneObject);
            }
        }
        foreach (var root in scene.RootObjects)
        {
            Walk(root);
        }
        return ids.ToArray();
    }

    [Fact]
    public void Loads_take_effect_at_the_next_frame_by_name_or_index_replacing_what_was_loaded()
    {
        using var host = NewHost();
        var stray = new SceneObject("stray");
        Scenes.Load("Field");
        // The load is only queued here, so the scene's callback has not run yet.
        Assert.Empty(Built);
        host.RunFrame();
        Assert.Equal(["Field"], Built);
        Assert.Equal("Field", Scenes.ActiveScene!.Name);
        Assert.Equal(1, Scenes.ActiveScene.BuildIndex);
        // The stray object belonged to what was loaded before, so the replacing load removes it
        // too.
        Assert.False(SceneObject.Exists(stray));

        Scenes.Load(0);
        host.RunFrame();
        Assert.Equal(["Loading"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Null(SceneObject.FindByName("Truck"));
    }

    [Fact]
    public void Additive_loads_keep_the_active_scene_and_finds_span_all_loaded_scenes()
    {
        using var host = NewHost();
        host.LoadSceneNow("Field");
        host.LoadSceneNow("Loading", SceneLoadMode.Additive);
        Assert.Equal(["Field", "Loading"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Field", Scenes.ActiveScene!.Name);
        Assert.NotNull(SceneObject.FindByName("Spinner"));
        Assert.NotNull(SceneObject.FindByName("Truck"));
    }

    [Fact]
    public void Background_loads_and_unloads_report_completion_in_order()
    {
        using var host = NewHost();
        host.LoadSceneNow("Field");
        var events = new List<string>();
        var load = Scenes.LoadInBackground("Loading", SceneLoadMode.Additive)!;
        // Subscribing after the request is early enough, because the load completes only when a
        // frame runs.
        load.Completed += op =>
        {
            events.Add("loaded " + op.Scene!.Name);
            // The unload is requested from inside a frame and finishes in the next one, so after
            // the first frame the list holds only the load.
            Scenes.UnloadInBackground("Loading")!.Completed += _ => events.Add("unloaded");
        };
        Assert.False(load.IsDone);
        host.RunFrame();
        Assert.True(load.IsDone);
        Assert.Equal(["loaded Loading"], events);
        host.RunFrame();
        Assert.Equal(["loaded Loading", "unloaded"], events);
        Assert.Equal(["Field"], Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void Objects_kept_across_loads_survive_a_replacing_load()
    {
        using var host = NewHost();
        host.LoadSceneNow("Field");
        var keeper = new SceneObject("keeper");
        var recorder = keeper.AddComponent<Recorder>();
        keeper.KeepAcrossSceneLoads();
        host.LoadSceneNow("Loading");
        Assert.True(SceneObject.Exists(keeper));
        Assert.True(recorder.IsActiveAndEnabled);
        Assert.Same(recorder, SceneObject.FindComponent<Recorder>());
    }

    [Fact]
    public void An_object_kept_while_its_scene_is_built_starts_running_with_it()
    {
        using var host = NewHost();
        host.LoadSceneNow("Boot");
        host.LoadSceneNow("Field");
        var services = SceneObject.FindComponent<Recorder>();
        Assert.NotNull(services);
        Assert.True(services.IsActiveAndEnabled);
        host.RunFrame();
        // The recorder writes to its own default journal with an empty label, hence the leading
        // dot.
        Assert.Contains(".OnFirstFrame", services.Journal);
    }

    [Fact]
    public void Unknown_scenes_are_reported_and_nothing_changes()
    {
        using var host = NewHost();
        using var log = new LogCapture();
        host.LoadSceneNow("Field");
        Scenes.Load("Nowhere");
        // 7 lies beyond the three registered scenes, so null comes back. Each of the two bad
        // requests logs one error.
        Assert.Null(Scenes.LoadInBackground(7));
        host.RunFrame();
        Assert.Equal(2, log.Errors.Count());
        Assert.Equal("Field", Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Placed_objects_keep_their_ids_across_runs_and_reloads_while_copies_get_fresh_negative_ids()
    {
        // Both hosts get the same directory, which lets the second act as a later run of the same
        // program. The random name keeps other test runs from sharing it.
        var dataDirectory = Path.Combine(Path.GetTempPath(), "derrick-ids-" + Guid.NewGuid().ToString("N"));
        try
        {
            int[] firstRun;
            using (var host = NewHost(dataDirectory))
            {
                firstRun = IdsOf(host.LoadSceneNow("Field"));
                var copy = SceneObject.Copy(SceneObject.FindByName("Truck")!);
                Assert.True(copy.InstanceId < 0);
                Assert.Equal(firstRun, IdsOf(host.LoadSceneNow("Field")).Take(firstRun.Length));
            }
            using (var host = NewHost(dataDirectory))
            {
                // An object created before the load must not shift the ids of the placed ones.
                new SceneObject("made before loading");
                Assert.Equal(firstRun, IdsOf(host.LoadSceneNow("Field")));
            }
            Assert.All(firstRun, id => Assert.True(id > 0));
            Assert.Equal(firstRun.Length, firstRun.Distinct().Count());
        }
        finally
        {
            // Both using blocks have ended by now, so the hosts are disposed before their
            // directory is deleted.
            Directory.Delete(dataDirectory, recursive: true);
        }
    }
}
