/*
 * Filters authored key entries once, when a component is created, so its per-frame loop can read
 * keys without checking them again.
 */
using Derrick;

namespace Plumo.Crudemont;

/// <summary>Sorts authored key entries into the usable ones, reporting those that are missing or name no key.</summary>
internal static class KeyChecks
{
    /// <summary>
    /// Keeps the authored order and the same entry objects, so a key changed afterwards is not
    /// checked again.
    /// </summary>
    public static T[] Usable<T>(T[]? entries, Func<T, Key> keyOf, string owner, string objectName) where T : class
    {
        if (entries == null)
        {
            return [];
        }
        var usable = new List<T>(entries.Length);
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry == null)
            {
                // The index counts authored positions: in [A, null, B] this reports 1, though B
                // lands at 1 in the result.
                Log.Warning($"[{owner}] '{objectName}' has no entry at {i}; it is skipped.");
            }
            else if (!Enum.IsDefined(keyOf(entry)))
            {
                Log.Warning($"[{owner}] '{objectName}' maps entry {i} to {(int)keyOf(entry)}, which is not a key; it is skipped.");
            }
            else
            {
                usable.Add(entry);
            }
        }
        return usable.ToArray();
    }
}
