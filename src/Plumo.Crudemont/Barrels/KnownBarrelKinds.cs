namespace Plumo.Crudemont;

/// <summary>Saved barrel lists read back: one barrel of an unknown kind must not cost the rest of the list.</summary>
public static class KnownBarrelKinds
{
    /// <summary>
    /// The kinds of <paramref name="kinds"/> that are <see cref="TypeOfBarrel"/> values, in order; a missing list
    /// reads as none. <paramref name="mended"/> says what was changed, or is null.
    /// </summary>
    public static int[] Keep(int[]? kinds, out string? mended)
    {
        if (kinds == null)
        {
            mended = "a missing barrel list, read as none";
            return [];
        }
        int unknown = 0;
        foreach (int kind in kinds)
        {
            if (!Enum.IsDefined((TypeOfBarrel)kind))
            {
                unknown++;
            }
        }
        if (unknown == 0)
        {
            mended = null;
            return kinds;
        }
        var known = new int[kinds.Length - unknown];
        int next = 0;
        foreach (int kind in kinds)
        {
            if (Enum.IsDefined((TypeOfBarrel)kind))
            {
                known[next++] = kind;
            }
        }
        mended = unknown == 1 ? "a barrel of an unknown kind, left out" : $"{unknown} barrels of unknown kinds, left out";
        return known;
    }
}
