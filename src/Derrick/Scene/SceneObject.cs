using System.Numerics;

namespace Derrick;

/// <summary>
/// A node of a scene: a name, a tag, a layer, an active flag, a transform and components. An object created
/// with <see cref="CreateTemplate"/> is an object template: it lives outside every scene, gets no lifecycle
/// calls and is only ever copied.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyPending;
    internal Scene? scene;

    /// <summary>Creates an object under <paramref name="parent"/>, or at the root of the scene being built or the active scene.</summary>
    public SceneObject(string name, Transform? parent = null)
        : this(name, parent, template: parent?.SceneObject.IsTemplate ?? false)
    {
    }

    private SceneObject(string name, Transform? parent, bool template)
    {
        Name = name;
        IsTemplate = template;
        InstanceId = InstanceIds.NextRuntimeId();
        Transform = new Transform(this);
        if (parent != null)
        {
            Transform.SetParent(parent, keepWorldPose: false);
        }
        else if (!template)
        {
            Scenes.AdoptRoot(this, Scenes.SceneForNewObjects);
        }
        Lifecycle.Refresh(this);
    }

    /// <summary>Creates the root of an object template, kept outside every scene.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, template: true);

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
    }

    public int InstanceId { get; internal set; }

    public Transform Transform { get; }

    public bool IsTemplate { get; }

    /// <summary>The scene the object's root belongs to; null for templates and destroyed objects.</summary>
    public Scene? Scene => Transform.Root.SceneObject.scene;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed => destroyed;

    /// <summary>True once <see cref="Destroy"/> was asked for, even before the end of the frame removes it.</summary>
    public bool IsDestroyPending => destroyPending || destroyed;

    public IReadOnlyList<Component> Components => components;

    internal int RootIndex => scene?.IndexOfRoot(this) ?? -1;

    /// <summary>False for null and for objects whose destruction has completed.</summary>
    public static bool Exists(SceneObject? sceneObject) => sceneObject != null && !sceneObject.destroyed;

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }
        activeSelf = active;
        Lifecycle.Refresh(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        }
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>Attaches a component made elsewhere (copying, content). It gets its lifecycle calls as any other.</summary>
    public Component AddComponent(Component component)
    {
        if (destroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }
        component.Attach(this);
        components.Add(component);
        Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.destroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.destroyed)
            {
                return component;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var component in components)
        {
            if (component is T match && !component.destroyed)
            {
                results.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        // Indexed, so a search that runs every frame does not allocate an enumerator per level.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var current = Transform; current != null; current = current.Parent)
        {
            var found = current.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame (templates at once).</summary>
    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject != null)
        {
            Lifecycle.DestroyObject(sceneObject);
        }
    }

    /// <summary>Keeps this root object alive when scenes are replaced.</summary>
    public void KeepAcrossSceneLoads() => Scenes.KeepAcrossLoads(this);

    /// <summary>Copies an object template (or a live object) with its whole tree at a world pose, optionally under a parent.</summary>
    public static SceneObject Copy(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(original, parent, position, rotation);

    /// <summary>Copies keeping the original's local pose, under <paramref name="parent"/> or at the scene root.</summary>
    public static SceneObject Copy(SceneObject original, Transform? parent = null) => ObjectCopier.Copy(original, parent, null, null);

    /// <summary>Copies the object a component sits on and returns the copy's matching component.</summary>
    public static T Copy<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        ObjectCopier.CopyComponent(original, parent, position, rotation);

    public static T Copy<T>(T original, Transform? parent = null) where T : Component =>
        ObjectCopier.CopyComponent(original, parent, null, null);

    /// <summary>First component of type <typeparamref name="T"/> over the loaded scenes.</summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Scenes.EnumerateRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> over the loaded scenes, in hierarchy order.</summary>
    public static T[] FindComponents<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in Scenes.EnumerateRoots())
        {
            root.CollectInChildren(results, includeInactive);
        }
        return results.ToArray();
    }

    /// <summary>The first active object with that name over the loaded scenes.</summary>
    public static SceneObject? FindByName(string name) => FindInScenes(o => o.Name == name);

    public static SceneObject? FindWithTag(string tag) => FindInScenes(o => o.Tag == tag);

    public override string ToString() => Name;

    internal void OnParentChanged(Transform? oldParent)
    {
        if (IsTemplate)
        {
            return;
        }
        if (Transform.Parent == null)
        {
            Scenes.AdoptRoot(this, oldParent?.SceneObject.Scene ?? Scenes.SceneForNewObjects);
        }
        else if (scene != null)
        {
            scene.RemoveRoot(this);
            scene = null;
        }
        Lifecycle.Refresh(this);
    }

    internal void SetRootIndex(int index) => scene?.MoveRoot(this, index);

    internal void RemoveComponentForDestroy(Component component) => components.Remove(component);

    private static SceneObject? FindInScenes(Func<SceneObject, bool> match)
    {
        foreach (var root in Scenes.EnumerateRoots())
        {
            var found = root.FindObject(match);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private SceneObject? FindObject(Func<SceneObject, bool> match)
    {
        if (!activeInHierarchy)
        {
            return null;
        }
        if (match(this))
        {
            return this;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.FindObject(match);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
        {
            return;
        }
        foreach (var component in components)
        {
            if (component is T match && !component.destroyed)
            {
                results.Add(match);
            }
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(results, includeInactive);
        }
    }
}
