using System.Numerics;

namespace Derrick;

/// <summary>
/// A picture: a region of an image file (PNG) under the content root. UI images, sprite renderers, cursors
/// and inline text sprites all draw sprites; the backend loads each image file once.
/// </summary>
public sealed class Sprite : DataAsset
{
    /// <summary>Content-relative path of the image file, e.g. "Sprites/Coin.png".</summary>
    public string Image = "";

    /// <summary>The region in pixels from the image's top-left corner; a width or height of 0 takes the whole image.</summary>
    public int X;
    public int Y;
    public int Width;
    public int Height;

    /// <summary>The point the sprite is placed by, in 0..1 of its region (0, 0 is the bottom-left corner).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>How many pixels make one world unit when a sprite renderer draws it in the scene.</summary>
    public float PixelsPerUnit = 100;

    protected internal override void OnLoaded()
    {
        if (string.IsNullOrWhiteSpace(Image))
        {
            throw new ArgumentException("A sprite needs the path of its image file.", nameof(Image));
        }
        if (X < 0 || Y < 0 || Width < 0 || Height < 0)
        {
            throw new ArgumentException("The region cannot have negative coordinates or size.", nameof(Width));
        }
        if (!(PixelsPerUnit > 0) || !float.IsFinite(PixelsPerUnit))
        {
            throw new ArgumentException("Pixels per unit must be a positive number.", nameof(PixelsPerUnit));
        }
    }
}
