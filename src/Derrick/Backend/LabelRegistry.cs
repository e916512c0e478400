namespace Derrick.Backend;

/// <summary>
/// The world labels to draw: those enabled on active objects, kept up to date as they are enabled and disabled,
/// in no particular order.
/// </summary>
public static class LabelRegistry
{
    private static State S => RuntimeState<State>.Current;

    public static ReadOnlySpan<WorldLabel> Labels => new(S.labels, 0, S.labelCount);

    internal static void Add(WorldLabel label)
    {
        var s = S;
        if (label.registrySlot >= 0)
        {
            return;
        }
        if (s.labelCount == s.labels.Length)
        {
            Array.Resize(ref s.labels, s.labels.Length * 2);
        }
        label.registrySlot = s.labelCount;
        s.labels[s.labelCount++] = label;
    }

    internal static void Remove(WorldLabel label)
    {
        var s = S;
        int slot = label.registrySlot;
        if (slot < 0)
        {
            return;
        }
        // Swap the last one into the hole: removal stays O(1) when a scene with many labels unloads.
        var last = s.labels[--s.labelCount];
        s.labels[slot] = last;
        last.registrySlot = slot;
        s.labels[s.labelCount] = null!;
        label.registrySlot = -1;
    }

    private sealed class State
    {
        public WorldLabel[] labels = new WorldLabel[64];
        public int labelCount;
    }
}
