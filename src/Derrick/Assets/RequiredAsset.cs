namespace Derrick;

/// <summary>An asset the game cannot run without: <see cref="Assets.ValidateAll"/> reports it missing or of another type.</summary>
public sealed record RequiredAsset(string Path, Type Type)
{
    public static RequiredAsset Of<T>(string path) where T : DataAsset => new(path, typeof(T));
}
