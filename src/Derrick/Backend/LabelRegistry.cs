namespace Derrick.Backend;

/// <summary>
/// The world labels to draw: those enabled on active objects, kept up to date as they are enabled and disabled,
/// in no particular order.
/// </summary>
public static class LabelRegistry
{
    private static WorldLabel[] labels = new WorldLabel[64];
    private static int labelCount;

    public static ReadOnlySpan<WorldLabel> Labels => new(labels, 0, labelCount);

    internal static void Add(WorldLabel label)
    {
        if (label.registrySlot >= 0)
        {
            return;
        }
        if (labelCount == labels.Length)
        {
            Array.Resize(ref labels, labels.Length * 2);
        }
        label.registrySlot = labelCount;
        labels[labelCount++] = label;
    }

    internal static void Remove(WorldLabel label)
    {
        int slot = label.registrySlot;
        if (slot < 0)
        {
            return;
        }
        // Swap the last one into the hole: removal stays O(1) when a scene with many labels unloads.
        var last = labels[--labelCount];
        labels[slot] = last;
        last.registrySlot = slot;
        labels[labelCount] = null!;
        label.registrySlot = -1;
    }

    /// <summary>Forgets every registered label.</summary>
    internal static void Reset()
    {
        Array.Clear(labels, 0, labelCount);
        labelCount = 0;
    }
}
