namespace Plumo.SaveSystem;

/// <summary>One float in the save store under a fixed key, given a standard value the first time it is seen.</summary>
public sealed class PersistentFloat
{
    public string Key { get; }

    public float Value
    {
        get => Save.GetFloat(Key, 0f);
        set => Save.SetFloat(Key, value);
    }

    /// <summary>Writes <paramref name="standardValue"/> only when the key holds nothing yet.</summary>
    public PersistentFloat(string key, float standardValue)
    {
        Key = key;
        if (!Save.HasKey(key))
        {
            Value = standardValue;
        }
    }
}
