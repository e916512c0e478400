using System.Numerics;
using Derrick.Backend;
using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// Draws laid-out rich text: glyphs from the regular or bold face, in their run's colour and size, and inline
/// sprites cut from their sheet's image. Text is drawn on a surface (an origin and the directions of a layout unit
/// to the right and down), so the same code draws screen text and text standing in the scene.
/// </summary>
/// <remarks>
/// Components that show text (UI texts, world labels) keep their own layout, cheap to bring up to date, and
/// hand it to <see cref="DrawOnSurface"/>; the string overload lays out on every call and suits text that
/// changes every frame anyway.
/// </remarks>
internal sealed unsafe class RichTextDrawer
{
    /// <summary>The shadow lies this fraction of a glyph's size down and to the right, at this opacity.</summary>
    private const float ShadowOffset = 0.06f;
    private const float ShadowOpacity = 0.6f;

    private readonly TextFaces faces;
    private readonly TextureCache images;
    private readonly RichText scratchText = new();
    private readonly TextLayout scratchLayout = new();

    public RichTextDrawer(TextFaces faces, TextureCache images)
    {
        this.faces = faces;
        this.images = images;
    }

    /// <summary>
    /// Lays <paramref name="text"/> out in <paramref name="rect"/> (drawing pixels from the top-left corner of the
    /// window, Y down), wrapping at its width when asked, and draws it.
    /// </summary>
    public void Draw(
        string text,
        Rectangle rect,
        float fontSize,
        Color color,
        HorizontalTextAlignment horizontal = HorizontalTextAlignment.Left,
        VerticalTextAlignment vertical = VerticalTextAlignment.Top,
        bool wrap = true,
        SpriteSheet? sprites = null,
        bool bold = false,
        bool markup = true)
    {
        scratchText.Set(text, markup);
        var size = new Vector2(rect.Width, rect.Height);
        scratchLayout.Update(scratchText, new TextLayoutSettings(fontSize, color, bold, horizontal, vertical, size, wrap ? rect.Width : 0f), sprites);
        Draw(scratchLayout, new Vector2(rect.X, rect.Y));
    }

    /// <summary>Draws a layout whose box has its top-left corner at <paramref name="topLeft"/> (drawing pixels, Y down).</summary>
    public void Draw(TextLayout layout, Vector2 topLeft, float opacity = 1f, bool shadow = false) =>
        DrawOnSurface(layout, new Vector3(topLeft, 0f), Vector3.UnitX, Vector3.UnitY, Color.White.WithAlpha(opacity), shadow);

    /// <summary>
    /// Draws a layout on a surface in the drawing library's space: its box's top-left corner at
    /// <paramref name="origin"/>, one layout unit along <paramref name="right"/> and <paramref name="down"/>.
    /// Every glyph's and sprite's colour is multiplied by <paramref name="tint"/>.
    /// </summary>
    public void DrawOnSurface(TextLayout layout, Vector3 origin, Vector3 right, Vector3 down, Color tint, bool shadow)
    {
        var glyphs = layout.Glyphs;
        if (shadow)
        {
            for (int i = 0; i < glyphs.Length; i++)
            {
                ref readonly var glyph = ref glyphs[i];
                if (glyph.Sprite == null)
                {
                    var offset = (right + down) * (glyph.Size * ShadowOffset);
                    var dark = new Color(0f, 0f, 0f, glyph.Color.A * tint.A * ShadowOpacity);
                    DrawGlyph(glyph, origin + offset, right, down, dark);
                }
            }
        }
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var glyph = ref glyphs[i];
            if (glyph.Sprite != null)
            {
                DrawSprite(glyph, origin, right, down, tint);
            }
            else
            {
                DrawGlyph(glyph, origin, right, down, glyph.Color * tint);
            }
        }
    }

    private void DrawGlyph(in TextGlyph glyph, Vector3 origin, Vector3 right, Vector3 down, Color color)
    {
        var face = faces.Face(glyph.Bold);
        var font = face.Font;
        int index = face.IndexOf(glyph.Codepoint);
        var info = font.Glyphs[index];
        var atlas = font.Recs[index];
        float padding = font.GlyphPadding;
        float scale = glyph.Size / face.BaseSize;
        // The atlas keeps a glyph's box with a margin around it; draw the margin too so filtering has room.
        var source = new Rectangle(atlas.X - padding, atlas.Y - padding, atlas.Width + 2f * padding, atlas.Height + 2f * padding);
        var corner = glyph.Position + new Vector2(info.OffsetX - padding, info.OffsetY - padding) * scale;
        var topLeft = origin + right * corner.X + down * corner.Y;
        FlatQuad.Draw(font.Texture, source, topLeft, right * (source.Width * scale), down * (source.Height * scale), color);
    }

    private void DrawSprite(in TextGlyph glyph, Vector3 origin, Vector3 right, Vector3 down, Color tint)
    {
        var sprite = glyph.Sprite!;
        if (!images.TryGet(sprite.Image, out var texture))
        {
            return;
        }
        var topLeft = origin + right * glyph.Position.X + down * glyph.Position.Y;
        FlatQuad.Draw(texture, TextureCache.SampledRegion(sprite, texture), topLeft, right * glyph.Width, down * glyph.Size, tint);
    }
}
