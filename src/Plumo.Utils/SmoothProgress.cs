using Derrick;

namespace Plumo.Utils;

/// <summary>Eased progress of a motion over game time, started when made; a value type so motions allocate nothing per frame.</summary>
internal readonly struct SmoothProgress(float duration)
{
    private readonly double start = Clock.TimeAsDouble;

    /// <summary>True while the motion runs, with the eased fraction reached so far; false once it is due to end.</summary>
    public bool Next(out float eased)
    {
        double now = Clock.TimeAsDouble;
        if (now >= start + duration)
        {
            eased = 1f;
            return false;
        }
        float x = Math.Clamp((float)((now - start) / duration), 0f, 1f);
        eased = x * x * (3f - 2f * x);
        return true;
    }
}
