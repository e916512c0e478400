namespace Plumo.SaveSystem;

/// <summary>One int in the save store under a fixed key, given a standard value the first time it is seen.</summary>
public sealed class PersistentInt
{
    public string Key { get; }

    public int Value
    {
        get => Save.GetInt(Key, 0);
        set => Save.SetInt(Key, value);
    }

    /// <summary>Writes <paramref name="standardValue"/> only when the key holds nothing yet.</summary>
    public PersistentInt(string key, int standardValue)
    {
        Key = key;
        if (!Save.HasKey(key))
        {
            Value = standardValue;
        }
    }
}
