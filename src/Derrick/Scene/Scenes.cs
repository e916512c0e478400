/*
 * Load and unload calls turn a name, index or scene into a Request and queue it; ProcessPending
 * later drains the queue and hands each request to LoadNow or Unload, which edit the list of
 * loaded scenes, move the active scene and raise the events. CreateScene and SetActiveScene skip
 * the queue and act at once. Names and indexes are resolved when the call is made, so SetBuildList
 * must run before the first load. While a build action runs, the constructing scene receives new
 * root objects; at other times the active scene does. The mutable state sits in one State object
 * reached through S, which TearDownAll empties.
 */
namespace Derrick;

/// <summary>
/// The build list and the loaded scenes. Loads and unloads take effect at the start of the next frame, so a
/// scene is never torn down under the component that asked for it.
/// </summary>
public static class Scenes
{
    private static State S => RuntimeState<State>.Current;

    private const string KeptSceneName = "KeptAcrossLoads";

    /// <summary>
    /// Handlers are stored in State, so TearDownAll drops them together with the scenes.
    /// </summary>
    public static event Action<Scene, SceneLoadMode>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }

    public static event Action<Scene?, Scene>? ActiveSceneChanged
    {
        add => S.ActiveSceneChanged += value;
        remove => S.ActiveSceneChanged -= value;
    }

    public static int BuildCount => S.BuildList.Count;

    /// <summary>
    /// Null until a scene is loaded or created. It is also null while a Replace load builds its
    /// scene, because the old scenes are gone by then.
    /// </summary>
    public static Scene? ActiveScene => S.active;

    public static IReadOnlyList<Scene> LoadedScenes => S.Loaded;

    public static int LoadedCount => S.Loaded.Count;

    /// <summary>True while a load or unload waits for the next frame.</summary>
    public static bool HasPendingOperations => S.Pending.Count > 0;

    public static void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        S.BuildList.Clear();
        foreach (var scene in scenes)
        {
            // Names must be unique, compared case-sensitively, because Resolve and GetBuildIndex
            // take the first match.
            if (S.BuildList.Exists(s => s.Name == scene.Name))
            {
                throw new ArgumentException($"The build list names scene '{scene.Name}' twice.", nameof(scenes));
            }
            S.BuildList.Add(scene);
        }
    }

    public static SceneDefinition GetBuildEntry(int index) => S.BuildList[index];

    /// <summary>Build index of a scene name, or -1.</summary>
    public static int GetBuildIndex(string name) => S.BuildList.FindIndex(s => s.Name == name);

    public static Scene GetLoadedScene(int index) => S.Loaded[index];

    /// <summary>
    /// An additive load can load the same entry twice, so names may repeat here; the first one
    /// loaded wins.
    /// </summary>
    public static Scene? FindLoadedScene(string name) => S.Loaded.Find(s => s.Name == name);

    public static bool SetActiveScene(Scene scene)
    {
        // Both checks count: the kept scene has IsLoaded set but is not in Loaded, and a scene
        // being torn down is still in Loaded with IsLoaded already false. Neither may become
        // active.
        if (!scene.IsLoaded || !S.Loaded.Contains(scene))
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

    public static SceneOperation? LoadInBackground(int buildIndex, SceneLoadMode mode = SceneLoadMode.Replace) =>
        EnqueueWithOperation(Resolve(buildIndex), mode);

    public static SceneOperation? UnloadInBackground(string name)
    {
        // Looks only at scenes loaded now, so one whose load is still queued is not found.
        var scene = FindLoadedScene(name);
        if (scene == null)
        {
            Log.Error($"Scene '{name}' is not loaded and cannot be unloaded.");
            return null;
        }
        return UnloadInBackground(scene);
    }

    public static SceneOperation? UnloadInBackground(Scene scene)
    {
        var operation = new SceneOperation(scene.Name);
        // The mode is only a filler, since ProcessPending tests Unload first and ignores the mode
        // for such requests.
        S.Pending.Enqueue(new Request(null, SceneLoadMode.Additive, operation, scene));
        return operation;
    }

    /// <summary>An empty scene made at run time, added to the loaded ones.</summary>
    public static Scene CreateScene(string name)
    {
        var s = S;
        // Build index -1 marks a scene that does not come from the build list.
        var scene = new Scene(name, -1) { IsLoaded = true };
        s.Loaded.Add(scene);
        s.active ??= scene;
        return scene;
    }

    /// <summary>
    /// The scene under construction comes first, or an additive build would put its roots into the
    /// scene already active. With neither present, creating an object also creates the "Untitled"
    /// scene, which becomes active.
    /// </summary>
    internal static Scene SceneForNewObjects => S.constructing ?? S.active ?? CreateScene("Untitled");

    internal static void AdoptRoot(SceneObject root, Scene scene)
    {
        // Returning early keeps the root's place in the scene's order and prevents a second entry
        // for it.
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
        var s = S;
        if (sceneObject.IsTemplate)
        {
            return;
        }
        var root = sceneObject.Transform.Root.SceneObject;
        if (root != sceneObject)
        {
            Log.Warning($"'{sceneObject.Name}' is not a root object; keeping its root '{root.Name}' across scene loads instead.");
        }
        // Made on first use and deliberately not added to Loaded, so a Replace load, LoadedCount
        // and lookups by name pass it by. Only TearDownAll destroys its objects.
        s.kept ??= new Scene(KeptSceneName, -1) { IsLoaded = true };
        AdoptRoot(root, s.kept);
        // Marked while its scene was still being built: it is running from now on.
        Lifecycle.Refresh(root);
    }

    internal static RootEnumerable EnumerateRoots() => new();

    /// <summary>Runs the loads and unloads asked for before this frame; ones asked for meanwhile wait for the next.</summary>
    internal static void ProcessPending()
    {
        var s = S;
        // Taken once, before any request runs: with two waiting and a completion handler that
        // queues a third, the loop runs twice and the third stays queued.
        int count = s.Pending.Count;
        for (int i = 0; i < count; i++)
        {
            var request = s.Pending.Dequeue();
            if (request.Unload != null)
            {
                Unload(request.Unload);
                request.Operation?.Complete(null);
                continue;
            }
            // The definition is not null here, because Enqueue drops null ones and the unload case
            // was handled above.
            var scene = LoadNow(request.Definition!, request.Mode);
            request.Operation?.Complete(scene);
        }
    }

    /// <summary>Tears down every loaded scene and the kept one, and forgets the build list and the handlers.</summary>
    internal static void TearDownAll()
    {
        var s = S;
        // Scenes are destroyed while the state is still filled, and over a copy, so the list may
        // change meanwhile. TearDown is called directly, so SceneUnloaded is not raised.
        foreach (var scene in s.Loaded.ToArray())
        {
            TearDown(scene);
        }
        if (s.kept != null)
        {
            TearDown(s.kept);
        }
        s.Loaded.Clear();
        s.Pending.Clear();
        s.BuildList.Clear();
        s.active = null;
        s.kept = null;
        s.constructing = null;
        s.SceneLoaded = null;
        s.SceneUnloaded = null;
        s.ActiveSceneChanged = null;
    }

    private static SceneDefinition? Resolve(string name)
    {
        var definition = S.BuildList.Find(s => s.Name == name);
        if (definition == null)
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
        }
        return definition;
    }

    private static SceneDefinition? Resolve(int buildIndex)
    {
        var s = S;
        if (buildIndex < 0 || buildIndex >= s.BuildList.Count)
        {
            Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build list has {s.BuildList.Count} scenes.");
            return null;
        }
        return s.BuildList[buildIndex];
    }

    private static void Enqueue(SceneDefinition? definition, SceneLoadMode mode, SceneOperation? operation)
    {
        if (definition != null)
        {
            S.Pending.Enqueue(new Request(definition, mode, operation, null));
        }
    }

    private static SceneOperation? EnqueueWithOperation(SceneDefinition? definition, SceneLoadMode mode)
    {
        // Returns null instead of an operation that would never complete; Resolve has already
        // logged the reason.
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
        var s = S;
        if (mode == SceneLoadMode.Replace)
        {
            // Iterates a copy because Unload removes from Loaded. Force is needed, or the last
            // scene would stay loaded.
            foreach (var loadedScene in s.Loaded.ToArray())
            {
                Unload(loadedScene, force: true);
            }
        }

        // IndexOf compares references, so the index is -1 if the build list was replaced after
        // this request was queued.
        var scene = new Scene(definition.Name, s.BuildList.IndexOf(definition)) { IsUnderConstruction = true };
        var previousConstructing = s.constructing;
        s.constructing = scene;
        try
        {
            definition.Build(scene);
        }
        catch (Exception exception)
        {
            // The load carries on with whatever was built before the exception, so the scene is
            // still listed and its operation still completes.
            Log.Error($"Building scene '{definition.Name}' failed: {exception}");
        }
        finally
        {
            // Runs after a failed build too; otherwise later root objects would keep landing in
            // this scene.
            s.constructing = previousConstructing;
        }
        InstanceIds.AssignPlacedIds(scene);
        scene.IsUnderConstruction = false;
        scene.IsLoaded = true;
        // Listed, and made active where that applies, before ActivateScene, so code run by
        // activation finds the scene through LoadedScenes and ActiveScene.
        s.Loaded.Add(scene);
        if (mode == SceneLoadMode.Replace || s.active == null)
        {
            ChangeActive(scene);
        }
        // Construction is over, so new root objects now go to the active scene, which after an
        // additive load is usually not this one.
        Lifecycle.ActivateScene(scene);
        Raise(s.SceneLoaded, scene, mode);
        return scene;
    }

    private static void Unload(Scene scene, bool force = false)
    {
        var s = S;
        // A scene queued for unloading twice is ignored the second time.
        if (!s.Loaded.Contains(scene))
        {
            return;
        }
        if (!force && s.Loaded.Count == 1)
        {
            Log.Warning($"Scene '{scene.Name}' is the only loaded scene and stays loaded.");
            return;
        }
        // The scene stays in Loaded, and active if it was, until its objects are destroyed.
        TearDown(scene);
        s.Loaded.Remove(scene);
        if (s.active == scene)
        {
            // Cleared before a successor is chosen, so ActiveSceneChanged reports null as the
            // previous scene. With A active and B also loaded, unloading A raises (null, B).
            s.active = null;
            if (s.Loaded.Count > 0)
            {
                ChangeActive(s.Loaded[0]);
            }
        }
        try
        {
            s.SceneUnloaded?.Invoke(scene);
        }
        catch (Exception exception)
        {
            Log.Error($"A scene-unloaded handler failed: {exception}");
        }
    }

    private static void TearDown(Scene scene)
    {
        scene.IsLoaded = false;
        // Backwards, so a root leaving the list as it is destroyed does not shift those still to
        // be visited.
        for (int i = scene.RootCount - 1; i >= 0; i--)
        {
            Lifecycle.DestroyNow(scene.RootObjects[i]);
        }
    }

    private static void ChangeActive(Scene scene)
    {
        var s = S;
        var previous = s.active;
        // Set before the handlers run, so they already see the new scene in ActiveScene.
        s.active = scene;
        if (previous == scene)
        {
            return;
        }
        try
        {
            s.ActiveSceneChanged?.Invoke(previous, scene);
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
            // The handlers run as one multicast call: one that throws ends it for those after it,
            // but the load itself stands.
            handlers?.Invoke(scene, mode);
        }
        catch (Exception exception)
        {
            Log.Error($"A scene-loaded handler failed: {exception}");
        }
    }

    /// <summary>
    /// Either Definition or Unload is set, never both; Operation is null for a plain Load.
    /// </summary>
    private readonly record struct Request(SceneDefinition? Definition, SceneLoadMode Mode, SceneOperation? Operation, Scene? Unload);

    /// <summary>Roots of every loaded scene, then of the objects kept across loads, without allocating.</summary>
    internal readonly struct RootEnumerable
    {
        /// <summary>
        /// The root index starts at -1 because MoveNext advances it before reading.
        /// </summary>
        public RootEnumerator GetEnumerator() => new(0, -1);
    }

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
            var s = S;
            while (true)
            {
                // With two loaded scenes, indexes 0 and 1 are those scenes, 2 is the kept scene
                // and 3 ends the loop. If nothing is kept, index 2 gives null but is not past the
                // end, so the loop steps on to 3 and stops there.
                var scene = sceneIndex < s.Loaded.Count ? s.Loaded[sceneIndex] : sceneIndex == s.Loaded.Count ? s.kept : null;
                if (scene == null && sceneIndex > s.Loaded.Count)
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
                rootIndex = -1;
            }
        }
    }

    private sealed class State
    {
        public readonly List<SceneDefinition> BuildList = new();
        public readonly List<Scene> Loaded = new();
        public readonly Queue<Request> Pending = new();
        public Scene? active;
        public Scene? kept;
        /// <summary>
        /// Set only while LoadNow runs a build action.
        /// </summary>
        public Scene? constructing;
        public Action<Scene, SceneLoadMode>? SceneLoaded;
        public Action<Scene>? SceneUnloaded;
        public Action<Scene?, Scene>? ActiveSceneChanged;
    }
}
