using System.Numerics;
using Derrick.Backend;

namespace Derrick;

/// <summary>
/// Draws a <see cref="Sprite"/> as a flat picture in the world: on its object's local XY plane, seen from its
/// back (-Z side) the right way round, placed by the sprite's pivot. Its size comes from the sprite's pixels
/// per unit unless <see cref="Size"/> is set; the object's scale applies on top. Sprites are blended with what
/// lies behind them and are not lit. Without a sprite nothing is drawn.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    [Authored] private Sprite? sprite;
    [Authored] private Color color = Color.White;
    [Authored] private bool flipX;
    [Authored] private bool flipY;
    [Authored] private bool faceCamera;

    // Zero: the sprite's own size.
    [Authored] private Vector2 size;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Tint over the picture (and the material's colour, if there is a material).</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Mirrors the picture left to right, about the pivot.</summary>
    public bool FlipX
    {
        get => flipX;
        set => flipX = value;
    }

    /// <summary>Mirrors the picture top to bottom, about the pivot.</summary>
    public bool FlipY
    {
        get => flipY;
        set => flipY = value;
    }

    /// <summary>Turns the picture to the main camera each frame (keeping the object's position and scale), like a label.</summary>
    public bool FaceCamera
    {
        get => faceCamera;
        set => faceCamera = value;
    }

    /// <summary>
    /// Width and height in local units. Reads the sprite's own size (its pixels over its pixels per unit) until
    /// a size is set; setting (0, 0) goes back to that.
    /// </summary>
    public Vector2 Size
    {
        get => size != Vector2.Zero ? size : NaturalSize;
        set => size = new Vector2(Checked.NonNegative(value.X, nameof(Size)), Checked.NonNegative(value.Y, nameof(Size)));
    }

    /// <summary>The sprite's own size in local units; zero without a sprite.</summary>
    public Vector2 NaturalSize
    {
        get
        {
            if (sprite == null)
            {
                return Vector2.Zero;
            }
            int width = sprite.Width, height = sprite.Height;
            if (width == 0 || height == 0)
            {
                var image = ImageSizes.Of(sprite.Image);
                width = width == 0 ? image.Width : width;
                height = height == 0 ? image.Height : height;
            }
            return new Vector2(width, height) / sprite.PixelsPerUnit;
        }
    }

    public Color DrawnColor => MaterialColor * color;

    /// <summary>
    /// Where the picture's centre sits on the local XY plane: away from the origin by the pivot, mirrored with
    /// the picture.
    /// </summary>
    public Vector2 LocalCenter
    {
        get
        {
            var pivot = sprite?.Pivot ?? new Vector2(0.5f);
            var offset = (new Vector2(0.5f) - pivot) * Size;
            return new Vector2(flipX ? -offset.X : offset.X, flipY ? -offset.Y : offset.Y);
        }
    }

    /// <summary>The box around the picture as the object's transform places it (a camera-facing one may turn within it).</summary>
    public override Bounds Bounds
    {
        get
        {
            var center = LocalCenter;
            return WorldBounds(new Vector3(center, 0f), new Vector3(Size * 0.5f, 0f));
        }
    }

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);
}
