using System.Globalization;
using Derrick;

namespace Plumo.Upgrades.Utils;

/// <summary>
/// A permutation of 0 .. amount - 1 kept in the settings store as decimal numbers joined by '-' ("2-0-3-1"),
/// drawn with the engine's random generator when none is stored.
/// </summary>
public struct RandomIndexes : IRandomIndexes
{
    public const char SplitCharacter = '-';

    private readonly string saveKey;
    private int amount;

    public RandomIndexes(string saveKey, int amount)
    {
        ArgumentException.ThrowIfNullOrEmpty(saveKey);
        this.saveKey = saveKey;
        this.amount = amount;
    }

    public readonly string SaveKey => saveKey;

    public int Count
    {
        readonly get => amount;
        set
        {
            if (value != amount)
            {
                amount = value;
                Generate();
            }
        }
    }

    public int GetIndex(int index, int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, amount);
        if (amount != this.amount)
        {
            this.amount = amount;
            return Generate()[index];
        }
        // An order stored for another length (the list was edited since) is drawn again rather than misread.
        return TryReadEntry(SettingsStore.GetString(saveKey, ""), index, out int entry) ? entry : Generate()[index];
    }

    public readonly void Clear() => SettingsStore.DeleteKey(saveKey);

    /// <summary>Reads without allocating; false unless the text holds exactly <c>amount</c> entries, each in range.</summary>
    private readonly bool TryReadEntry(ReadOnlySpan<char> stored, int index, out int entry)
    {
        entry = 0;
        if (stored.IsEmpty)
        {
            return false;
        }
        int position = 0;
        while (true)
        {
            int split = stored.IndexOf(SplitCharacter);
            var piece = split < 0 ? stored : stored[..split];
            int value = int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
            if (value >= amount)
            {
                return false;
            }
            if (position == index)
            {
                entry = value;
            }
            position++;
            if (split < 0)
            {
                return position == amount;
            }
            stored = stored[(split + 1)..];
        }
    }

    private readonly int[] Generate()
    {
        var remaining = new List<int>(amount);
        for (int i = 0; i < amount; i++)
        {
            remaining.Add(i);
        }
        var order = new int[amount];
        for (int i = 0; i < order.Length; i++)
        {
            int at = RandomNumbers.Range(0, remaining.Count);
            order[i] = remaining[at];
            remaining.RemoveAt(at);
        }
        SettingsStore.SetString(saveKey, string.Join(SplitCharacter, order));
        return order;
    }
}
