using Derrick;

namespace Plumo.Utils;

/// <summary>The singleton data assets a loader hands out, in lookup order.</summary>
public sealed class SingletonSOTable : DataAsset
{
    public List<DataAsset?> singletonSOs = new();

    public IReadOnlyList<DataAsset?> SingletonSOs => singletonSOs;

    /// <summary>
    /// Empties every entry whose type equals or derives from an earlier entry's type: a lookup by type could
    /// never reach it.
    /// </summary>
    public void Validate()
    {
        var seen = new List<Type>(singletonSOs.Count);
        for (int i = 0; i < singletonSOs.Count; i++)
        {
            var entry = singletonSOs[i];
            if (entry == null)
            {
                continue;
            }
            var type = entry.GetType();
            if (seen.Exists(earlier => earlier.IsAssignableFrom(type)))
            {
                singletonSOs[i] = null;
                Log.Error("Can't add two SOs with the same type!");
            }
            else
            {
                seen.Add(type);
            }
        }
    }

    protected override void OnLoaded()
    {
        foreach (var entry in singletonSOs)
        {
            if (entry != null && entry is not ISingletonSO)
            {
                throw new ArgumentException($"'{entry}' ({entry.GetType().FullName}) is not a singleton asset.", nameof(singletonSOs));
            }
        }
        Validate();
    }
}
