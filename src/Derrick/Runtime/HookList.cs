namespace Derrick;

/// <summary>
/// Components that take one per-frame hook. Removal leaves a hole that is closed after the frame, so a
/// component may enable or disable others while the list is being walked.
/// </summary>
internal sealed class HookList
{
    private Component?[] items = new Component?[64];
    private int holes;

    public int Count { get; private set; }

    public Component? this[int index] => items[index];

    public void Add(Component component, ref int slot)
    {
        if (slot >= 0)
        {
            return;
        }
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        slot = Count;
        items[Count++] = component;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0)
        {
            return;
        }
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Closes the holes, keeping order, and tells each component its new slot.</summary>
    public void Compact(SlotAccessor slotOf)
    {
        if (holes == 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            var component = items[read];
            if (component == null)
            {
                continue;
            }
            items[write] = component;
            slotOf(component) = write;
            write++;
        }
        Array.Clear(items, write, Count - write);
        Count = write;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        holes = 0;
    }

    public delegate ref int SlotAccessor(Component component);
}
