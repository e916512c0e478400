namespace Plumo.SaveSystem;

/// <summary>One string in the save store under a fixed key, given a standard value the first time it is seen.</summary>
public sealed class PersistentString
{
    public string Key { get; }

    public string Value
    {
        get => Save.GetString(Key, "");
        set => Save.SetString(Key, value);
    }

    /// <summary>Writes <paramref name="standardValue"/> only when the key holds nothing yet.</summary>
    public PersistentString(string key, string standardValue)
    {
        Key = key;
        if (!Save.HasKey(key))
        {
            Value = standardValue;
        }
    }
}
