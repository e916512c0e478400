namespace Derrick;

/// <summary>Copy-on-write listener arrays: raising walks a snapshot, so handlers may (un)subscribe while it runs.</summary>
internal static class ListenerArray
{
    public static void Add<T>(ref T[] listeners, T listener) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new T[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the latest registration of <paramref name="listener"/>, as a multicast delegate would.</summary>
    public static bool Remove<T>(ref T[] listeners, T listener) where T : Delegate
    {
        int index = -1;
        for (int i = listeners.Length - 1; i >= 0; i--)
        {
            if (listeners[i].Equals(listener))
            {
                index = i;
                break;
            }
        }
        if (index < 0)
        {
            return false;
        }
        var next = new T[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, listeners.Length - index - 1);
        listeners = next;
        return true;
    }
}
