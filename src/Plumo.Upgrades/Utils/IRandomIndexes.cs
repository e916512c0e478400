namespace Plumo.Upgrades.Utils;

/// <summary>A stored random order of the indexes 0 .. Count - 1.</summary>
public interface IRandomIndexes
{
    /// <summary>The entry at <paramref name="index"/> of the order of <paramref name="amount"/> indexes.</summary>
    int GetIndex(int index, int amount);

    /// <summary>How many indexes the order holds; setting a new count draws a new order.</summary>
    int Count { get; set; }

    /// <summary>Forgets the stored order; the next read draws another.</summary>
    void Clear();
}
