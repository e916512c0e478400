using System.Runtime.InteropServices;

namespace Derrick;

/// <summary>
/// A value over time: keys joined by cubic Hermite segments, continued before the first key and after the
/// last by <see cref="PreWrap"/> and <see cref="PostWrap"/>. No keys evaluates to 0, one key to its value.
/// Keys stay sorted by time; <see cref="Evaluate"/> allocates nothing.
/// </summary>
public sealed class Curve
{
    [Authored] private List<Keyframe> keys = new();
    [Authored] private CurveWrap preWrap;
    [Authored] private CurveWrap postWrap;

    // Content loading and copying put in lists this class never saw; each new list is checked once.
    private List<Keyframe>? sortedKeys;

    public Curve()
    {
    }

    public Curve(params ReadOnlySpan<Keyframe> keys)
    {
        SetKeys(keys);
    }

    public CurveWrap PreWrap
    {
        get => preWrap;
        set => preWrap = value;
    }

    public CurveWrap PostWrap
    {
        get => postWrap;
        set => postWrap = value;
    }

    public int KeyCount => Sorted().Count;

    public IReadOnlyList<Keyframe> Keys => Sorted();

    public Keyframe this[int index] => Sorted()[index];

    /// <summary>Time of the first key; 0 without keys.</summary>
    public float StartTime
    {
        get
        {
            var list = Sorted();
            return list.Count == 0 ? 0f : list[0].Time;
        }
    }

    /// <summary>Time of the last key; 0 without keys.</summary>
    public float EndTime
    {
        get
        {
            var list = Sorted();
            return list.Count == 0 ? 0f : list[^1].Time;
        }
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1), continued by the wrap modes outside it.</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), leaving and arriving flat.</summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static Curve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Replaces every key.</summary>
    public void SetKeys(ReadOnlySpan<Keyframe> newKeys)
    {
        var list = new List<Keyframe>(newKeys.Length);
        foreach (var key in newKeys)
        {
            list.Add(key);
        }
        keys = list;
        Sorted();
    }

    /// <summary>Inserts a key in time order (after keys at the same time); returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var list = Sorted();
        int index = list.Count;
        while (index > 0 && list[index - 1].Time > key.Time)
        {
            index--;
        }
        list.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key with flat slopes; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/>, which may move it; returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index) => Sorted().RemoveAt(index);

    public float Evaluate(float time)
    {
        var span = CollectionsMarshal.AsSpan(Sorted());
        if (span.Length == 0)
        {
            return 0f;
        }
        if (span.Length == 1)
        {
            return span[0].Value;
        }

        float start = span[0].Time;
        float end = span[^1].Time;
        if (time < start)
        {
            time = Wrap(time, start, end, preWrap);
        }
        else if (time > end)
        {
            time = Wrap(time, start, end, postWrap);
        }

        // Largest lo with key time <= time, keeping one key after it.
        int lo = 0;
        int hi = span.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (span[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return Hermite(in span[lo], in span[lo + 1], time);
    }

    private static float Wrap(float time, float start, float end, CurveWrap mode)
    {
        float length = end - start;
        if (mode == CurveWrap.Clamp || length <= 0f)
        {
            return time < start ? start : end;
        }
        if (mode == CurveWrap.Loop)
        {
            return start + Repeat(time - start, length);
        }
        float u = Repeat(time - start, 2f * length);
        return start + (u > length ? 2f * length - u : u);
    }

    // Into [0, length], also for negative values.
    private static float Repeat(float value, float length)
    {
        float r = value - MathF.Floor(value / length) * length;
        return Math.Clamp(r, 0f, length);
    }

    private static float Hermite(in Keyframe k0, in Keyframe k1, float time)
    {
        float span = k1.Time - k0.Time;
        if (span <= 0f)
        {
            return k1.Value;
        }
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
        {
            return time < k1.Time ? k0.Value : k1.Value;
        }
        float s = (time - k0.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * k0.Value
            + (s3 - 2f * s2 + s) * span * k0.OutTangent
            + (-2f * s3 + 3f * s2) * k1.Value
            + (s3 - s2) * span * k1.InTangent;
    }

    private List<Keyframe> Sorted()
    {
        if (ReferenceEquals(keys, sortedKeys))
        {
            return keys;
        }
        keys ??= new List<Keyframe>();
        // Insertion sort: stable for keys sharing a time, and cheap for the few keys a curve has.
        var span = CollectionsMarshal.AsSpan(keys);
        for (int i = 1; i < span.Length; i++)
        {
            var key = span[i];
            int j = i - 1;
            while (j >= 0 && span[j].Time > key.Time)
            {
                span[j + 1] = span[j];
                j--;
            }
            span[j + 1] = key;
        }
        sortedKeys = keys;
        return keys;
    }
}
