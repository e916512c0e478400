using Derrick;

namespace Plumo.Utils;

/// <summary>One template's pool: its key, the template and how many copies to make up front.</summary>
public sealed class ObjectPool : DataAsset
{
    /// <summary>The pool's key within its group; every object of the pool carries it as its name.</summary>
    public string Id = "";
    public SceneObject? Prefab;
    public int StartSize;

    /// <summary>Idle objects wait under the manager's user-interface container instead of the manager.</summary>
    public bool IsCanvasObject;

    private PoolGroup? pooler;

    public PoolGroup? Pooler => pooler;

    /// <summary>Copies made because the pool was empty when asked; start copies do not count. Tunes <see cref="StartSize"/>.</summary>
    public int Instantiations { get; internal set; }

    public void Initialize(PoolGroup owner) => pooler = owner;

    protected override void OnLoaded()
    {
        if (string.IsNullOrEmpty(Id))
        {
            throw new ArgumentException("A pool needs an id.", nameof(Id));
        }
        if (Prefab == null)
        {
            throw new ArgumentException("A pool needs an object template.", nameof(Prefab));
        }
        if (StartSize < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(StartSize), StartSize, "A pool cannot start with fewer than 0 objects.");
        }
    }
}
