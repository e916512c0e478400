namespace Derrick;

/// <summary>Base of the data assets: authored content loaded from JSON by resource path.</summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";
}
