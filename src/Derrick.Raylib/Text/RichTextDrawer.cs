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
    // An outline is the glyph drawn this many times around its place, evenly spread on a circle.
    private const int OutlineCopies = 8;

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
    public void Draw(TextLayout layout, Vector2 topLeft, float opacity = 1f) =>
        DrawOnSurface(layout, new Vector3(topLeft, 0f), Vector3.UnitX, Vector3.UnitY, Color.White.WithAlpha(opacity));

    /// <summary>
    /// Draws a layout on a surface in the drawing library's space: its box's top-left corner at
    /// <paramref name="origin"/>, one layout unit along <paramref name="right"/> and <paramref name="down"/>.
    /// Every glyph's and sprite's colour is multiplied by <paramref name="tint"/>. With an
    /// <paramref name="outlineWidth"/> (layout units) the glyphs are first drawn in <paramref name="outline"/>
    /// around their places, so the text reads on any ground.
    /// </summary>
    public void DrawOnSurface(TextLayout layout, Vector3 origin, Vector3 right, Vector3 down, Color tint, Color outline = default, float outlineWidth = 0f)
    {
        var glyphs = layout.Glyphs;
        if (outlineWidth > 0f && outline.A > 0f)
        {
            for (int copy = 0; copy < OutlineCopies; copy++)
            {
                float angle = copy * (MathF.Tau / OutlineCopies);
                var offset = (right * MathF.Cos(angle) + down * MathF.Sin(angle)) * outlineWidth;
                for (int i = 0; i < glyphs.Length; i++)
                {
                    ref readonly var glyph = ref glyphs[i];
                    if (glyph.Sprite == null)
                    {
                        DrawGlyph(glyph, origin + offset, right, down, outline with { A = outline.A * glyph.Color.A * tint.A });
                    }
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
