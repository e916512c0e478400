using System.Numerics;

namespace Derrick;

/// <summary>One named picture on a sprite sheet: a region in pixels from the image's top-left corner.</summary>
public sealed class SpriteRegion
{
    public string Name = "";
    public int X;
    public int Y;
    public int Width;
    public int Height;

    /// <summary>The point the sprite is placed by, in 0..1 of its region (0, 0 is the bottom-left corner).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
}
