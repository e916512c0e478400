using System.Numerics;

namespace Derrick;

/// <summary>
/// The game's random numbers: one seedable sequence so tests and benchmarks can replay a run exactly.
/// Meant for the main thread; no call allocates.
/// </summary>
public static class RandomNumbers
{
    private static State S => RuntimeState<State>.Current;

    /// <summary>Restarts the sequence; the same seed always gives the same numbers.</summary>
    public static void Seed(int seed)
    {
        S.Seed(seed);
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    // 24 bits is all a float holds exactly; dividing by the largest of them makes 1 reachable.
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max)
    {
        float t = Value;
        float result = min + (max - min) * t;
        // Rounding can step just past an end; the ends themselves are allowed.
        return min <= max ? Math.Clamp(result, min, max) : Math.Clamp(result, max, min);
    }

    /// <summary>
    /// A uniform int from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>;
    /// <paramref name="min"/> when the range is empty.
    /// </summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        uint span = (uint)((long)maxExclusive - min);

        // Multiply-shift with rejection of the short first stretch, so every value is equally likely.
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }
        return (int)(min + (long)(product >> 32));
    }

    /// <summary>A uniform point inside or on the circle of radius 1.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Value * MathF.Tau;
            // The square root keeps the density even across the disc rather than bunched at the centre.
            float radius = MathF.Sqrt(Value);
            var (sin, cos) = MathF.SinCos(angle);
            return new Vector2(cos * radius, sin * radius);
        }
    }

    /// <summary>A uniform point on the sphere of radius 1.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            float z = Value * 2f - 1f;
            float angle = Value * MathF.Tau;
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var (sin, cos) = MathF.SinCos(angle);
            return new Vector3(ring * cos, ring * sin, z);
        }
    }

    /// <summary>A uniform point inside or on the sphere of radius 1.</summary>
    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    private static uint NextUInt() => S.Next();

    private static uint NextSplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        ulong z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)((z ^ (z >> 31)) >> 32);
    }

    // xoshiro128** state: small, fast, and the same sequence on every machine and runtime version.
    private sealed class State
    {
        private uint s0, s1, s2, s3;

        // Unseeded runs differ from each other; tests and replays seed first.
#pragma warning disable RS0030 // Only the unseeded start draws from the platform's generator.
        public State() => Seed(Random.Shared.Next());
#pragma warning restore RS0030

        public void Seed(int seed)
        {
            // Spread the seed over the state with splitmix64, so nearby seeds do not give similar sequences and the
            // state is never all zero.
            ulong x = (ulong)(uint)seed;
            s0 = NextSplitMix(ref x);
            s1 = NextSplitMix(ref x);
            s2 = NextSplitMix(ref x);
            s3 = NextSplitMix(ref x);
        }

        public uint Next()
        {
            uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
            uint t = s1 << 9;
            s2 ^= s0;
            s3 ^= s1;
            s1 ^= s2;
            s0 ^= s3;
            s2 ^= t;
            s3 = BitOperations.RotateLeft(s3, 11);
            return result;
        }
    }
}
