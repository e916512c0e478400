namespace Plumo.SaveSystem;

/// <summary>
/// One bool in the save store under a fixed key, kept as the int 1 or 0; any non-zero int reads as true.
/// Given a standard value the first time the key is seen.
/// </summary>
public sealed class PersistentBool
{
    public string Key { get; }

    public bool Value
    {
        get => Save.GetInt(Key, 0) != 0;
        set => Save.SetInt(Key, value ? 1 : 0);
    }

    /// <summary>Writes <paramref name="standardValue"/> only when the key holds nothing yet.</summary>
    public PersistentBool(string key, bool standardValue)
    {
        Key = key;
        if (!Save.HasKey(key))
        {
            Value = standardValue;
        }
    }
}
