namespace Plumo.Utils;

/// <summary>
/// A store key made of a fixed prefix and a name that may change (an asset's name), rebuilt only when the
/// name does, so reading it allocates nothing. Keep it in a mutable field and call <see cref="For"/> on it.
/// </summary>
public struct PrefixedKey
{
    private readonly string prefix;
    private string? name;
    private string key;

    public PrefixedKey(string prefix)
    {
        this.prefix = prefix;
        key = prefix;
    }

    /// <summary>The prefix followed directly by <paramref name="currentName"/>.</summary>
    public string For(string currentName)
    {
        if (!ReferenceEquals(name, currentName))
        {
            name = currentName;
            key = prefix + currentName;
        }
        return key;
    }
}
