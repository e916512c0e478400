/*
 * Keeps the static registry of scenes: the build list that can be loaded, the scenes loaded now,
 * and one extra scene for objects that outlive loads. Load and unload calls only resolve a
 * definition and queue a request; ProcessPending later drains the queue through LoadNow and Unload
 * and then completes the matching SceneOperation. While a scene is being built, the constructing
 * field steers new objects into it. Handler and build exceptions are logged rather than passed on,
 * so a failure in one does not stop the queue.
 */
namespace Derrick;

/// <summary>
/// The build list and the loaded scenes. Loads and unloads take effect at the start of the next frame, so a
/// scene is never torn down under the component that asked for it.
/// </summary>
public static class Scenes
{
    private const string KeptSceneName = "KeptAcrossLoads";

    private static readonly List<SceneDefinition> BuildList = new();
    /// <summary>
    /// In order of loading; when the active scene unloads, the first entry takes over. The kept
    /// scene is never in this list.
    /// </summary>
    private static readonly List<Scene> Loaded = new();
    private static readonly Queue<Request> Pending = new();
    private static Scene? active;
    /// <summary>
    /// Made on the first KeepAcrossLoads call. Staying out of Loaded is what protects its objects
    /// from a Replace load, and it also means SetActiveScene refuses it.
    /// </summary>
    private static Scene? kept;
    /// <summary>
    /// Set only while a definition's Build runs in LoadNow, null otherwise.
    /// </summary>
    private static Scene? constructing;

    public static event Action<Scene, SceneLoadMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    public static int BuildCount => BuildList.Count;

    public static Scene? ActiveScene => active;

    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    public static int LoadedCount => Loaded.Count;

    /// <summary>True while a load or unload waits for the next frame.</summary>
    public static bool HasPendingOperations => Pending.Count > 0;

    /// <summary>
    /// Names must be unique because lookups by name return the first match. The old list is cleared
    /// first and a duplicate throws midway, so A, B, A leaves A and B in the list. Requests already
    /// queued hold their definition and are not affected.
    /// </summary>
    public static void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        BuildList.Clear();
        foreach (var scene in scenes)
        {
            if (BuildList.Exists(s => s.Name == scene.Name))
            {
                throw new ArgumentException($"The build list names scene '{scene.Name}' twice.", nameof(scenes));
            }
            BuildList.Add(scene);
        }
    }

    public static SceneDefinition GetBuildEntry(int index) => BuildList[index];

    /// <summary>Build index of a scene name, or -1.</summary>
    public static int GetBuildIndex(string name) => BuildList.FindIndex(s => s.Name == name);

    public static Scene GetLoadedScene(int index) => Loaded[index];

    public static Scene? FindLoadedScene(string name) => Loaded.Find(s => s.Name == name);

    /// <summary>
    /// Takes effect at once instead of through the queue. Both tests matter: a scene being torn
    /// down is still in Loaded but no longer IsLoaded, while the kept scene is IsLoaded but not in
    /// Loaded.
    /// </summary>
    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !Loaded.Contains(scene))
        {
            Log.Error($"Scene '{scene.Name}' is not loaded and cannot become the active scene.");
            return false;
        }
        ChangeActive(scene);
        return true;
    }

    /// <summary>Loads a scene of the build list at the start of the next frame.</summary>
    public static void Load(string name, SceneLoadMode mode = SceneLoadMode.Replace) => Enqueue(Resolve(name), mode, null);

    public static void Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Replace) => Enqueue(Resolve(buildIndex), mode, null);

    /// <summary>Loads in the background; the operation's completion fires once the scene is running.</summary>
    public static SceneOperation? LoadInBackground(string name, SceneLoadMode mode = SceneLoadMode.Replace) =>
        EnqueueWithOperation(Resolve(name), mode);

    /// <summary>
    /// Returns null, with the error logged by Resolve, when the index is outside the build list.
    /// </summary>
    public static SceneOperation? LoadInBackground(int buildIndex, SceneLoadMode mode = SceneLoadMode.Replace) =>
        EnqueueWithOperation(Resolve(buildIndex), mode);

    public static SceneOperation? UnloadInBackground(string name)
    {
        var scene = FindLoadedScene(name);
        if (scene == null)
        {
            Log.Error($"Scene '{name}' is not loaded and cannot be unloaded.");
            return null;
        }
        return UnloadInBackground(scene);
    }

    /// <summary>
    /// Whether the scene is loaded is checked only when the request runs, since earlier requests in
    /// the queue may change that. The mode passed here is not read for an unload.
    /// </summary>
    public static SceneOperation? UnloadInBackground(Scene scene)
    {
        var operation = new SceneOperation(scene.Name);
        Pending.Enqueue(new Request(null, SceneLoadMode.Additive, operation, scene));
        return operation;
    }

    /// <summary>An empty scene made at run time, added to the loaded ones.</summary>
    public static Scene CreateScene(string name)
    {
        // Index -1 marks a scene that does not come from the build list, matching what
        // GetBuildIndex returns for an unknown name.
        var scene = new Scene(name, -1) { IsLoaded = true };
        Loaded.Add(scene);
        active ??= scene;
        return scene;
    }

    /// <summary>
    /// The scene under construction comes first, because the active scene may still be the previous
    /// one while Build runs. With neither, an "Untitled" scene is created; it becomes active, so
    /// the next call returns the same one.
    /// </summary>
    internal static Scene SceneForNewObjects => constructing ?? active ?? CreateScene("Untitled");

    /// <summary>
    /// Changes the root's scene field and both scenes' root lists together, so they keep agreeing.
    /// Expects a root, as scenes list roots only.
    /// </summary>
    internal static void AdoptRoot(SceneObject root, Scene scene)
    {
        if (root.scene == scene)
        {
            return;
        }
        root.scene?.RemoveRoot(root);
        root.scene = scene;
        scene.AddRoot(root);
    }

    internal static void KeepAcrossLoads(SceneObject sceneObject)
    {
        if (sceneObject.IsTemplate)
        {
            return;
        }
        // Scenes own whole hierarchies through their roots, so a child cannot be kept without its
        // root.
        var root = sceneObject.Transform.Root.SceneObject;
        if (root != sceneObject)
        {
            Log.Warning($"'{sceneObject.Name}' is not a root object; keeping its root '{root.Name}' across scene loads instead.");
        }
        kept ??= new Scene(KeptSceneName, -1) { IsLoaded = true };
        AdoptRoot(root, kept);
        // Marked while its scene was still being built: it is running from now on.
        Lifecycle.Refresh(root);
    }

    internal static RootEnumerable EnumerateRoots() => new();

    /// <summary>Runs the loads and unloads asked for before this frame; ones asked for meanwhile wait for the next.</summary>
    internal static void ProcessPending()
    {
        // The count is taken once, so requests queued by callbacks wait. With two queued and the
        // first one's handler adding a third, the loop runs twice and leaves the third.
        int count = Pending.Count;
        for (int i = 0; i < count; i++)
        {
            var request = Pending.Dequeue();
            if (request.Unload != null)
            {
                Unload(request.Unload);
                // Also reached when Unload returned early because the scene was already gone or
                // was the only one loaded.
                request.Operation?.Complete(null);
                continue;
            }
            var scene = LoadNow(request.Definition!, request.Mode);
            request.Operation?.Complete(scene);
        }
    }

    /// <summary>
    /// Tears everything down without raising SceneUnloaded, and drops queued requests without
    /// completing their operations. The kept scene needs its own teardown because Loaded does not
    /// hold it.
    /// </summary>
    internal static void Reset()
    {
        foreach (var scene in Loaded.ToArray())
        {
            TearDown(scene);
        }
        if (kept != null)
        {
            TearDown(kept);
        }
        Loaded.Clear();
        Pending.Clear();
        BuildList.Clear();
        active = null;
        kept = null;
        constructing = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    private static SceneDefinition? Resolve(string name)
    {
        var definition = BuildList.Find(s => s.Name == name);
        if (definition == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
        }
        return definition;
    }

    private static SceneDefinition? Resolve(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build list has {BuildList.Count} scenes.");
            return null;
        }
        return BuildList[buildIndex];
    }

    private static void Enqueue(SceneDefinition? definition, SceneLoadMode mode, SceneOperation? operation)
    {
        if (definition != null)
        {
            Pending.Enqueue(new Request(definition, mode, operation, null));
        }
    }

    private static SceneOperation? EnqueueWithOperation(SceneDefinition? definition, SceneLoadMode mode)
    {
        if (definition == null)
        {
            return null;
        }
        var operation = new SceneOperation(definition.Name);
        Enqueue(definition, mode, operation);
        return operation;
    }

    private static Scene LoadNow(SceneDefinition definition, SceneLoadMode mode)
    {
        if (mode == SceneLoadMode.Replace)
        {
            // Iterates over a copy because Unload removes from Loaded. Force is needed for the
            // last scene, which Unload would otherwise keep. Replacing A (active) and B with C
            // raises ActiveSceneChanged twice: (null, B) when A goes, then (null, C).
            foreach (var loadedScene in Loaded.ToArray())
            {
                Unload(loadedScene, force: true);
            }
        }

        // The index is looked up now, so it is -1 if the build list was replaced after the request
        // was queued and no longer has this definition.
        var scene = new Scene(definition.Name, BuildList.IndexOf(definition)) { IsUnderConstruction = true };
        var previousConstructing = constructing;
        constructing = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception exception)
        {
            // A failed build does not cancel the load: the scene goes on with whatever Build had
            // added before it threw.
            Log.Error($"Building scene '{definition.Name}' failed: {exception}");
        }
        finally
        {
            constructing = previousConstructing;
        }
        InstanceIds.AssignPlacedIds(scene);
        scene.IsUnderConstruction = false;
        scene.IsLoaded = true;
        Loaded.Add(scene);
        // An additive load leaves the active scene alone unless there is none.
        if (mode == SceneLoadMode.Replace || active == null)
        {
            ChangeActive(scene);
        }
        // Comes after the scene is listed and, where due, made active, so code run by activation
        // already finds it through LoadedScenes. SceneLoaded follows last.
        Lifecycle.ActivateScene(scene);
        Raise(SceneLoaded, scene, mode);
        return scene;
    }

    private static void Unload(Scene scene, bool force = false)
    {
        // The same scene can be queued for unloading twice; the second request ends here.
        if (!Loaded.Contains(scene))
        {
            return;
        }
        if (!force && Loaded.Count == 1)
        {
            Log.Warning($"Scene '{scene.Name}' is the only loaded scene and stays loaded.");
            return;
        }
        // Runs before the removal, so during destruction the scene is still in LoadedScenes but
        // with IsLoaded false.
        TearDown(scene);
        Loaded.Remove(scene);
        if (active == scene)
        {
            // Cleared first, so handlers get null as the previous scene instead of one already
            // torn down. If no scene remains, active stays null and no event is raised.
            active = null;
            if (Loaded.Count > 0)
            {
                ChangeActive(Loaded[0]);
            }
        }
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception exception)
        {
            Log.Error($"A scene-unloaded handler failed: {exception}");
        }
    }

    private static void TearDown(Scene scene)
    {
        scene.IsLoaded = false;
        // Goes from last to first, so a root leaving the list does not shift those still to be
        // visited.
        for (int i = scene.RootCount - 1; i >= 0; i--)
        {
            Lifecycle.DestroyNow(scene.RootObjects[i]);
        }
    }

    private static void ChangeActive(Scene scene)
    {
        var previous = active;
        // Assigned before the event, so handlers reading ActiveScene see the new scene.
        active = scene;
        if (previous == scene)
        {
            return;
        }
        try
        {
            ActiveSceneChanged?.Invoke(previous, scene);
        }
        catch (Exception exception)
        {
            Log.Error($"An active-scene handler failed: {exception}");
        }
    }

    private static void Raise(Action<Scene, SceneLoadMode>? handlers, Scene scene, SceneLoadMode mode)
    {
        try
        {
            handlers?.Invoke(scene, mode);
        }
        catch (Exception exception)
        {
            Log.Error($"A scene-loaded handler failed: {exception}");
        }
    }

    /// <summary>
    /// Exactly one of Definition and Unload is set. ProcessPending tests Unload first and relies on
    /// Definition being present otherwise.
    /// </summary>
    private readonly record struct Request(SceneDefinition? Definition, SceneLoadMode Mode, SceneOperation? Operation, Scene? Unload);

    /// <summary>Roots of every loaded scene, then of the objects kept across loads, without allocating.</summary>
    internal readonly struct RootEnumerable
    {
        public RootEnumerator GetEnumerator() => new(0, -1);
    }

    /// <summary>
    /// Holds two indexes into the live lists and no copy, so adding or removing scenes or roots
    /// during a loop changes what it visits.
    /// </summary>
    internal struct RootEnumerator
    {
        private int sceneIndex;
        private int rootIndex;

        internal RootEnumerator(int sceneIndex, int rootIndex)
        {
            this.sceneIndex = sceneIndex;
            this.rootIndex = rootIndex;
            Current = null!;
        }

        public SceneObject Current { get; private set; }

        public bool MoveNext()
        {
            while (true)
            {
                // With two scenes loaded, indexes 0 and 1 are those scenes, 2 is the kept scene
                // and 3 ends the loop. A null kept scene at 2 is stepped over.
                var scene = sceneIndex < Loaded.Count ? Loaded[sceneIndex] : sceneIndex == Loaded.Count ? kept : null;
                if (scene == null && sceneIndex > Loaded.Count)
                {
                    return false;
                }
                rootIndex++;
                if (scene != null && rootIndex < scene.RootCount)
                {
                    Current = scene.RootObjects[rootIndex];
                    return true;
                }
                sceneIndex++;
                // Back to before the first root, because the next pass increments before it reads.
                rootIndex = -1;
            }
        }
    }
}
