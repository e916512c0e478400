namespace Derrick;

/// <summary>
/// Moves through one bound clip: samples the pose and fires every event whose time the playback crossed,
/// once per crossing, including loop wraps, turns of a ping-pong and both ends of the clip.
/// </summary>
internal sealed class ClipPlayhead
{
    private ClipBinding? binding;
    private ClipWrap wrap;
    private float length;

    // Playback time with whole loop (or ping-pong) periods trimmed off, so it never grows imprecise.
    private double time;

    // Events at the very start are due until the first advance: that interval includes its beginning.
    private bool atStart;

    // Bumped by every start and stop, so an event that restarts or stops playback ends the advance that fired it.
    private int generation;

    public enum Result
    {
        Playing,
        Ended,
        Interrupted,
    }

    /// <summary>Where the pose is in the clip, seconds.</summary>
    public float ClipTime => binding == null ? 0f : PoseTime(time);

    public void Start(ClipBinding clipBinding, ClipWrap clipWrap)
    {
        generation++;
        binding = clipBinding;
        clipBinding.Refresh();
        length = clipBinding.Length;
        // A clip with no length cannot wrap; it holds its single pose.
        wrap = length > 0f || clipWrap == ClipWrap.Once ? clipWrap : ClipWrap.ClampForever;
        time = 0;
        atStart = true;
    }

    public void Stop()
    {
        generation++;
        binding = null;
    }

    public Result Advance(float delta)
    {
        var current = binding;
        if (current == null)
        {
            return Result.Ended;
        }
        int startedAs = generation;
        double from = time;
        double to = from + delta;
        bool includeFrom = atStart;
        atStart = false;

        bool ends = false;
        switch (wrap)
        {
            case ClipWrap.Loop:
                time = to - Math.Floor(to / length) * length;
                break;
            case ClipWrap.PingPong:
                time = to - Math.Floor(to / (2.0 * length)) * 2.0 * length;
                break;
            default:
                to = Math.Min(to, length);
                time = to;
                ends = wrap == ClipWrap.Once && to >= length;
                break;
        }

        current.Sample(PoseTime(time));
        if (!FireEvents(current, from, to, includeFrom, startedAs))
        {
            return Result.Interrupted;
        }
        return ends ? Result.Ended : Result.Playing;
    }

    private float PoseTime(double t)
    {
        if (wrap == ClipWrap.PingPong && t > length)
        {
            t = 2.0 * length - t;
        }
        return (float)Math.Clamp(t, 0.0, length);
    }

    /// <summary>Fires the events in (from, to] (or [from, to] at the start); false when one of them restarted or stopped playback.</summary>
    private bool FireEvents(ClipBinding current, double from, double to, bool includeFrom, int startedAs)
    {
        int count = current.CallCount;
        if (count == 0)
        {
            return true;
        }
        if (wrap is ClipWrap.Once or ClipWrap.ClampForever)
        {
            for (int i = 0; i < count; i++)
            {
                double at = current.CallTime(i);
                if (at > to)
                {
                    break;
                }
                if (Crossed(at, from, includeFrom) && !Fire(current, i, startedAs))
                {
                    return false;
                }
            }
            return true;
        }

        // Periods are whole passes (loop) or half passes (ping-pong) of the clip.
        long first = (long)Math.Floor(from / length);
        long last = (long)Math.Floor(to / length);
        for (long pass = first; pass <= last; pass++)
        {
            double passStart = pass * (double)length;
            bool backwards = wrap == ClipWrap.PingPong && (pass & 1) == 1;
            for (int n = 0; n < count; n++)
            {
                int i = backwards ? count - 1 - n : n;
                float eventTime = current.CallTime(i);
                double at;
                if (wrap == ClipWrap.Loop)
                {
                    at = passStart + eventTime;
                }
                else if (!backwards)
                {
                    // A turning point belongs to the pass that starts there, so it fires once.
                    if (eventTime >= length) continue;
                    at = passStart + eventTime;
                }
                else
                {
                    if (eventTime <= 0f) continue;
                    at = passStart + (length - eventTime);
                }
                if (at > to)
                {
                    break;
                }
                if (Crossed(at, from, includeFrom) && !Fire(current, i, startedAs))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Crossed(double at, double from, bool includeFrom) => at > from || (includeFrom && at >= from);

    private bool Fire(ClipBinding current, int index, int startedAs)
    {
        current.Invoke(index);
        return generation == startedAs;
    }
}
