namespace Derrick;

/// <summary>A loaded scene: a named set of root objects built by its definition.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private ObstacleMap? obstacles;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    /// <summary>True once built and running; false while under construction and after unloading.</summary>
    public bool IsLoaded { get; internal set; }

    internal bool IsUnderConstruction { get; set; }

    public int RootCount => roots.Count;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Where the scene's agents cannot walk, made when the first of them asks.</summary>
    internal ObstacleMap Obstacles => obstacles ??= new ObstacleMap(this);

    internal void AddRoot(SceneObject root) => roots.Add(root);

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    internal int IndexOfRoot(SceneObject root) => roots.IndexOf(root);

    internal void MoveRoot(SceneObject root, int index)
    {
        roots.Remove(root);
        roots.Insert(Math.Clamp(index, 0, roots.Count), root);
    }

    public override string ToString() => Name;
}
