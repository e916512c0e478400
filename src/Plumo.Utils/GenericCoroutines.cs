using System.Collections;
using System.Numerics;
using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Ready-made timed routines. The ...Coroutine builders return the routine to run or nest; the overloads that
/// take a host start it there (nothing happens without a live host); the plain-named ones nest the builder.
/// </summary>
public static class GenericCoroutines
{
    public static IEnumerator DoAfterTimeCoroutine(float time, Action? effect)
    {
        yield return WaitForSecondsCoroutine(time);
        effect?.Invoke();
    }

    public static Routine? DoAfterTime(float time, Action? effect, Component? host) => StartOn(host, DoAfterTimeCoroutine(time, effect));

    public static IEnumerator DoAfterTime(float time, Action? effect) => Nested(DoAfterTimeCoroutine(time, effect));

    public static IEnumerator DoAfterRealTimeCoroutine(float time, Action? effect)
    {
        yield return WaitForSecondsRealtimeCoroutine(time);
        effect?.Invoke();
    }

    public static Routine? DoAfterRealTime(float time, Action? effect, Component? host) => StartOn(host, DoAfterRealTimeCoroutine(time, effect));

    public static IEnumerator DoAfterRealTime(float time, Action? effect) => Nested(DoAfterRealTimeCoroutine(time, effect));

    /// <summary>
    /// Moves <paramref name="obj"/> along the curve whose control points are its position and <paramref name="points"/>,
    /// linearly in time; nothing happens without points, time or object, and no callback comes if the object goes.
    /// </summary>
    public static IEnumerator InterpolateCoroutine(Transform obj, float time, Action? callback, params Vector3[]? points)
    {
        if (points == null || points.Length == 0 || time <= 0f || !SceneChecks.Exists(obj))
        {
            yield break;
        }
        var control = new Vector3[points.Length + 1];
        control[0] = obj.Position;
        points.CopyTo(control, 1);
        var scratch = new Vector3[control.Length];
        double start = Clock.TimeAsDouble;
        float elapsed = 0f;
        while (elapsed < time)
        {
            if (!SceneChecks.Exists(obj))
            {
                yield break;
            }
            elapsed = (float)(Clock.TimeAsDouble - start);
            obj.Position = PointOnCurve(control, scratch, Math.Clamp(elapsed / time, 0f, 1f));
            yield return null;
        }
        obj.Position = control[^1];
        callback?.Invoke();
    }

    public static Routine? Interpolate(Transform obj, float time, Action? callback, Component? host, params Vector3[] points) =>
        StartOn(host, InterpolateCoroutine(obj, time, callback, points));

    /// <summary>As the point form, with the transforms' world positions read now.</summary>
    public static Routine? Interpolate(Transform obj, float time, Action? callback, Component? host, params Transform[] points)
    {
        var positions = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            positions[i] = points[i].Position;
        }
        return StartOn(host, InterpolateCoroutine(obj, time, callback, positions));
    }

    public static IEnumerator Interpolate(Transform obj, float time, Action? callback, params Vector3[] points) =>
        Nested(InterpolateCoroutine(obj, time, callback, points));

    /// <summary>Moves <paramref name="obj"/> linearly onto the target's live position plus <paramref name="offset"/>; 0 time jumps at once.</summary>
    public static IEnumerator MoveToCoroutine(Transform obj, float time, Transform target, Vector3 offset, Action? callback) =>
        Approach(obj, time, target, offset, turns: false, callback);

    public static Routine? MoveTo(Transform obj, float time, Transform target, Vector3 offset, Action? callback, Component? host) =>
        StartOn(host, MoveToCoroutine(obj, time, target, offset, callback));

    public static Routine? MoveTo(Transform obj, float time, Transform target, Action? callback, Component? host) =>
        MoveTo(obj, time, target, Vector3.Zero, callback, host);

    public static IEnumerator MoveTo(Transform obj, float time, Transform target, Vector3 offset, Action? callback) =>
        Nested(MoveToCoroutine(obj, time, target, offset, callback));

    /// <summary>As <see cref="MoveToCoroutine"/>, turning towards the target's live rotation on the way; the end sets the position only.</summary>
    public static IEnumerator MoveAndRotateToCoroutine(Transform obj, float time, Transform target, Vector3 offset, Action? callback) =>
        Approach(obj, time, target, offset, turns: true, callback);

    public static Routine? MoveAndRotateTo(Transform obj, float time, Transform target, Action? callback, Component? host) =>
        StartOn(host, MoveAndRotateToCoroutine(obj, time, target, Vector3.Zero, callback));

    public static IEnumerator MoveAndRotateTo(Transform obj, float time, Transform target, Vector3 offset, Action? callback) =>
        Nested(MoveAndRotateToCoroutine(obj, time, target, offset, callback));

    /// <summary>
    /// Calls back once <paramref name="condition"/> holds or, with a positive <paramref name="timeout"/>, once that much
    /// game time has passed; the condition is first tested at once.
    /// </summary>
    public static IEnumerator CallbackOnCondition(Func<bool> condition, float timeout, Action? callback)
    {
        float timer = timeout > 0f ? timeout : float.PositiveInfinity;
        while (!condition() && timer > 0f)
        {
            timer -= Clock.DeltaTime;
            yield return null;
        }
        callback?.Invoke();
    }

    public static IEnumerator WaitForSecondsCoroutine(float seconds)
    {
        double end = Clock.TimeAsDouble + seconds;
        while (Clock.TimeAsDouble < end)
        {
            yield return null;
        }
    }

    public static IEnumerator WaitForSeconds(float seconds) => Nested(WaitForSecondsCoroutine(seconds));

    public static IEnumerator WaitForSecondsRealtimeCoroutine(float seconds)
    {
        double end = Clock.RealTimeSinceStartAsDouble + seconds;
        while (Clock.RealTimeSinceStartAsDouble < end)
        {
            yield return null;
        }
    }

    public static IEnumerator WaitForSecondsRealtime(float seconds) => Nested(WaitForSecondsRealtimeCoroutine(seconds));

    public static IEnumerator WaitForFramesCoroutine(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return null;
        }
    }

    public static IEnumerator WaitForTicksCoroutine(int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            yield return WaitForPhysicsStep.Instance;
        }
    }

    /// <summary>
    /// Calls back after each interval, <paramref name="doXTimes"/> times or, when negative, until stopped. A zero
    /// interval still waits a frame per call, so an endless repeat cannot hold up the frame.
    /// </summary>
    public static IEnumerator DoEveryXSecondsCoroutine(float interval, Action? callback, int doXTimes)
    {
        interval = Math.Clamp(interval, 0f, float.MaxValue);
        for (int done = 0; doXTimes < 0 || done < doXTimes; done++)
        {
            yield return interval > 0f ? WaitForSecondsCoroutine(interval) : null;
            callback?.Invoke();
        }
    }

    /// <summary>As <see cref="DoEveryXSecondsCoroutine"/> in frames; an interval below 1 counts as 1.</summary>
    public static IEnumerator DoEveryXFramesCoroutine(int frameInterval, Action? callback, int doXTimes)
    {
        for (int done = 0; doXTimes < 0 || done < doXTimes; done++)
        {
            yield return WaitForFramesCoroutine(Math.Max(frameInterval, 1));
            callback?.Invoke();
        }
    }

    /// <summary>As <see cref="DoEveryXSecondsCoroutine"/> in physics steps; an interval below 1 counts as 1.</summary>
    public static IEnumerator DoEveryXTicksCoroutine(int tickInterval, Action? callback, int doXTimes)
    {
        for (int done = 0; doXTimes < 0 || done < doXTimes; done++)
        {
            yield return WaitForTicksCoroutine(Math.Max(tickInterval, 1));
            callback?.Invoke();
        }
    }

    public static IEnumerator DoAfterXFramesCoroutine(int frames, Action? callback)
    {
        yield return WaitForFramesCoroutine(frames);
        callback?.Invoke();
    }

    public static IEnumerator DoNextFrameCoroutine(Action? callback)
    {
        yield return DoAfterXFramesCoroutine(1, callback);
    }

    public static IEnumerator DoAfterXTicksCoroutine(int ticks, Action? callback)
    {
        yield return WaitForTicksCoroutine(ticks);
        callback?.Invoke();
    }

    public static IEnumerator DoNextTickCoroutine(Action? callback)
    {
        yield return DoAfterXTicksCoroutine(1, callback);
    }

    private static IEnumerator Approach(Transform obj, float time, Transform target, Vector3 offset, bool turns, Action? callback)
    {
        double start = Clock.TimeAsDouble;
        float elapsed = 0f;
        var from = obj.Position;
        var fromRotation = obj.WorldRotation;
        while (elapsed < time)
        {
            if (!SceneChecks.Exists(obj))
            {
                yield break;
            }
            elapsed = (float)(Clock.TimeAsDouble - start);
            float t = Math.Clamp(elapsed / time, 0f, 1f);
            obj.Position = Vector3.Lerp(from, target.Position + offset, t);
            if (turns)
            {
                obj.WorldRotation = Quaternion.Lerp(fromRotation, target.WorldRotation, t);
            }
            yield return null;
        }
        obj.Position = target.Position + offset;
        callback?.Invoke();
    }

    private static IEnumerator Nested(IEnumerator routine)
    {
        yield return routine;
    }

    private static Routine? StartOn(Component? host, IEnumerator routine) => Component.Exists(host) ? host!.StartRoutine(routine) : null;

    // De Casteljau: repeated linear interpolation of the control points, in place in the scratch buffer.
    private static Vector3 PointOnCurve(Vector3[] control, Vector3[] scratch, float t)
    {
        control.CopyTo(scratch, 0);
        for (int count = scratch.Length - 1; count > 0; count--)
        {
            for (int j = 0; j < count; j++)
            {
                scratch[j] = Vector3.Lerp(scratch[j], scratch[j + 1], t);
            }
        }
        return scratch[0];
    }
}
