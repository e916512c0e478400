/*
 * Checks how a Curve turns keyframes into values: inside a segment, outside the keys by wrap mode,
 * with no key or one key, after edits that disturb key order, and without allocating. The tests
 * build small curves whose results can be worked out by hand and compare them with Evaluate. The
 * two theories take their curves and times from inline rows. The key-order test also writes the
 * private key list by reflection, so it depends on that field's name.
 */
using System.Reflection;

namespace Derrick.Tests.Animation;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class CurveTests
{
    private const float Tolerance = 1e-4f;

    [Theory]
    // A straight line's Hermite form is the line itself.
    [InlineData("linear", 0.25f, 2.5f)]
    [InlineData("linear", 0.5f, 5f)]
    // Flat ends: smoothstep, 3s^2 - 2s^3.
    [InlineData("ease", 0.25f, 0.15625f)]
    [InlineData("ease", 0.5f, 0.5f)]
    // Tangents are per second, so a two-second segment scales them: 0.125*2*2 + 0.5*4 at the midpoint.
    [InlineData("tangents", 1f, 2.5f)]
    [InlineData("tangents", 2f, 4f)]
    // Out-slope 1 and in-slope -1 over one second: a bump of 0.25 at the middle.
    [InlineData("bump", 0.5f, 0.25f)]
    [InlineData("stepped", 0.99f, 1f)]
    [InlineData("stepped", 1f, 5f)]
    public void Evaluates_hermite_segments(string curveName, float time, float expected)
    {
        // The last arm serves "stepped" and would also take any unlisted name, so a new row with a
        // new curve needs its own arm. Its infinite out-slope holds the first value, 1, right up
        // to the next key, where the value jumps to 5.
        var curve = curveName switch
        {
            "linear" => Curve.Linear(0f, 0f, 1f, 10f),
            "ease" => Curve.EaseInOut(0f, 0f, 1f, 1f),
            "tangents" => new Curve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 4f, 0f, 0f)),
            "bump" => new Curve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 0f, -1f, 0f)),
            _ => new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f)),
        };

        Assert.Equal(expected, curve.Evaluate(time), Tolerance);
    }

    [Theory]
    // Keys at 1 and 3, values 0 and 4 (a line of slope 2).
    [InlineData(CurveWrap.Clamp, CurveWrap.Clamp, -10f, 0f)]
    [InlineData(CurveWrap.Clamp, CurveWrap.Clamp, 10f, 4f)]
    [InlineData(CurveWrap.Loop, CurveWrap.Loop, 4f, 2f)]
    [InlineData(CurveWrap.Loop, CurveWrap.Loop, 7.5f, 1f)]
    [InlineData(CurveWrap.Loop, CurveWrap.Clamp, -0.5f, 1f)]
    [InlineData(CurveWrap.Loop, CurveWrap.Clamp, -3.5f, 3f)]
    [InlineData(CurveWrap.PingPong, CurveWrap.PingPong, 3.5f, 3f)]
    [InlineData(CurveWrap.PingPong, CurveWrap.PingPong, 5.5f, 1f)]
    [InlineData(CurveWrap.PingPong, CurveWrap.PingPong, 0.5f, 1f)]
    [InlineData(CurveWrap.PingPong, CurveWrap.PingPong, -2.5f, 1f)]
    [InlineData(CurveWrap.PingPong, CurveWrap.PingPong, -4.5f, 3f)]
    // Each side follows its own mode.
    [InlineData(CurveWrap.Clamp, CurveWrap.Loop, 0f, 0f)]
    [InlineData(CurveWrap.PingPong, CurveWrap.Clamp, 4f, 4f)]
    public void Continues_outside_the_keys_by_the_wrap_mode_of_that_side(CurveWrap pre, CurveWrap post, float time, float expected)
    {
        // The keys span 2 seconds, from 1 to 3. Looping 7.5 gives (7.5 - 1) mod 2 = 0.5, so it
        // reads time 1.5, value 1. Ping-pong repeats every 4 seconds: 5.5 also lands 0.5 past the
        // first key, while 3.5 is reflected to 2.5, value 3.
        var curve = Curve.Linear(1f, 0f, 3f, 4f);
        curve.PreWrap = pre;
        curve.PostWrap = post;

        Assert.Equal(expected, curve.Evaluate(time), Tolerance);
    }

    [Fact]
    public void No_keys_evaluate_to_zero_and_one_key_to_its_value_everywhere()
    {
        var empty = new Curve();
        // One key spans no time, so a wrap that took a remainder by the span would yield NaN. The
        // modes and slopes are set to show that neither affects the result.
        var single = new Curve(new Keyframe(2f, 7f, 3f, 3f)) { PreWrap = CurveWrap.Loop, PostWrap = CurveWrap.PingPong };

        Assert.Equal(0f, empty.Evaluate(1f));
        Assert.Equal([7f, 7f, 7f], [single.Evaluate(-5f), single.Evaluate(2f), single.Evaluate(50f)]);
    }

    [Fact]
    public void Keys_stay_in_time_order_whether_added_moved_or_loaded_unsorted()
    {
        var curve = new Curve();
        curve.AddKey(2f, 20f);
        // AddKey returns the index at which the key landed, here ahead of the key at 2.
        Assert.Equal(0, curve.AddKey(0f, 0f));
        Assert.Equal(1, curve.AddKey(1f, 10f));
        // Moving the last key to time -1 makes it the first, so MoveKey returns the new index 0
        // and not the 2 it was given.
        Assert.Equal(0, curve.MoveKey(2, new Keyframe(-1f, -10f)));
        Assert.Equal([-1f, 0f, 1f], curve.Keys.Select(k => k.Time));

        // Content fills the authored list directly, in whatever order the file has.
        var loaded = new Curve();
        // The lookup is by the literal name "keys"; renaming the field makes GetField return null
        // and this test throw.
        typeof(Curve).GetField("keys", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(loaded, new List<Keyframe> { new(1f, 10f), new(0f, 0f), new(2f, 0f) });
        Assert.Equal(0f, loaded.StartTime);
        Assert.Equal(10f, loaded.Evaluate(1f), Tolerance);
    }

    [Fact]
    public void Evaluating_allocates_nothing()
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 3f, 1f, -1f), new Keyframe(1f, 1f)) { PreWrap = CurveWrap.PingPong, PostWrap = CurveWrap.Loop };
        // One call before measuring keeps first-use costs out of the count, and summing into sink
        // keeps the results in use.
        float sink = curve.Evaluate(0f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Times run from -5 to 4.99, so both wrap modes and both segments are exercised.
        for (int i = -500; i < 500; i++)
        {
            sink += curve.Evaluate(i * 0.01f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sink));
    }
}
