using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Checks authored key entries where they are walked, so a list assigned at any time is read as it stands: an
/// entry that is missing or names no key is skipped, and reported once for each list it is found in.
/// </summary>
internal static class KeyChecks
{
    /// <summary>Whether the key can be read; reading one that is not a key fails.</summary>
    public static bool IsKey(Key key) => Enum.IsDefined(key);

    /// <summary>Reports the unusable entries of <paramref name="entries"/> unless that list was the one reported last.</summary>
    public static void ReportOnce<T>(ref T[]? reported, T[]? entries, Func<T, Key> keyOf, string owner, string objectName) where T : class
    {
        if (ReferenceEquals(reported, entries))
        {
            return;
        }
        reported = entries;
        if (entries == null)
        {
            return;
        }
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry == null)
            {
                Log.Warning($"[{owner}] '{objectName}' has no entry at {i}; it is skipped.");
            }
            else if (!IsKey(keyOf(entry)))
            {
                Log.Warning($"[{owner}] '{objectName}' maps entry {i} to {(int)keyOf(entry)}, which is not a key; it is skipped.");
            }
        }
    }
}
