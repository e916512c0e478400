namespace Derrick;

/// <summary>
/// Base of the data assets: authored content loaded from JSON by resource path. Game code reads the fields;
/// it never makes assets, except run-time copies through <see cref="Assets.Copy{T}"/>.
/// </summary>
public abstract class DataAsset
{
    private int instanceId;

    /// <summary>The file name without its extension, unless the file gives a "name".</summary>
    public string Name { get; set; } = "";

    /// <summary>The resource path it was loaded from ("Tuning/GameSettings"); null for run-time copies.</summary>
    public string? Path { get; internal set; }

    /// <summary>
    /// Positive and derived from the resource path for loaded assets, so it is the same every run; copies and
    /// assets made in code get fresh negative ids.
    /// </summary>
    public int InstanceId
    {
        get
        {
            if (instanceId == 0)
            {
                instanceId = InstanceIds.NextRuntimeId();
            }
            return instanceId;
        }
        internal set => instanceId = value;
    }

    /// <summary>
    /// Called once every field of this asset and of the assets it references is filled, and again on each
    /// run-time copy. Validate or prepare derived data here; an exception rejects the asset as broken content
    /// (an <see cref="ArgumentException"/> whose parameter name is a field's name points the error at that field).
    /// </summary>
    protected internal virtual void OnLoaded()
    {
    }

    // Logs name an asset the way they name a component: its name, then its kind.
    public override string ToString() => $"{Name} ({GetType().Name})";
}
