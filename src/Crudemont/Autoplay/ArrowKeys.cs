using System.Numerics;
using Derrick;
using Derrick.Backend;

namespace Crudemont.Autoplay;

/// <summary>How a scripted player walks by the arrow keys: each key is held while its axis is off by more than a slack.</summary>
public static class ArrowKeys
{
    // Within this on an axis the key for that axis is let go; a frame's walk is well under it.
    private const float MostSlack = 0.25f;

    /// <summary>
    /// Holds the keys that walk across <paramref name="gap"/>, or lets them all go and returns true once the gap on
    /// the ground is within <paramref name="within"/>. The slack shrinks with <paramref name="within"/>, so the
    /// walk never stops short of it with both axes let go.
    /// </summary>
    public static bool SteerAcross(Vector3 gap, float within)
    {
        if (new Vector2(gap.X, gap.Z).Length() <= within)
        {
            InputFeed.ReleaseAllKeys();
            return true;
        }
        float slack = Math.Min(MostSlack, within * 0.5f);
        InputFeed.SetKey(Key.RightArrow, gap.X > slack);
        InputFeed.SetKey(Key.LeftArrow, gap.X < -slack);
        InputFeed.SetKey(Key.UpArrow, gap.Z > slack);
        InputFeed.SetKey(Key.DownArrow, gap.Z < -slack);
        return false;
    }
}
