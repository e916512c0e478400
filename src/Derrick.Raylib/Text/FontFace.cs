using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// One loaded typeface: its glyph atlas and, per codepoint, where the glyph is and how far it moves the pen.
/// Sizes scale from the atlas's base size; codepoints the face lacks are drawn as its '?'.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, int> glyphIndexByCodepoint;
    private readonly int fallbackIndex;
    private readonly bool owned;
    private bool disposed;

    private FontFace(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
        glyphIndexByCodepoint = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            glyphIndexByCodepoint.TryAdd(font.Glyphs[i].Value, i);
        }
        fallbackIndex = glyphIndexByCodepoint.GetValueOrDefault('?');
        // 'H' stands on the baseline: the bottom of its box is the baseline's depth in the cell.
        int h = IndexOf('H');
        float baseline = font.Glyphs[h].OffsetY + font.Recs[h].Height;
        AscentFraction = baseline > 0 ? baseline / font.BaseSize : 0.8f;
    }

    public Font Font { get; }

    public float BaseSize => Font.BaseSize;

    /// <summary>Depth of the baseline below the top of a cell, as a fraction of the cell's height.</summary>
    public float AscentFraction { get; }

    /// <summary>
    /// Loads a TrueType file with an atlas of <paramref name="atlasSize"/> pixels per cell, mipmapped and
    /// filtered so it stays smooth when drawn much smaller or larger; null when the file cannot be read.
    /// </summary>
    public static FontFace? Load(string path, int atlasSize, int[] codepoints)
    {
        byte[]? bytes = BoundedFile.TryReadAll(path, Assets.MaxFileBytes, out _);
        if (bytes == null)
        {
            return null;
        }
        var font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", bytes, atlasSize, codepoints, codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.GlyphCount == 0 || font.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            return null;
        }
        font.Texture = MipmappedTexture.Replace(font.Texture);
        return new FontFace(font, owned: true);
    }

    /// <summary>The drawing library's own small font, for runs without font files.</summary>
    public static FontFace BuiltIn()
    {
        var font = Raylib_cs.Raylib.GetFontDefault();
        return new FontFace(font, owned: false);
    }

    public int IndexOf(int codepoint) => glyphIndexByCodepoint.TryGetValue(codepoint, out int index) ? index : fallbackIndex;

    /// <summary>Pen advance of a glyph at <paramref name="fontSize"/>.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        int index = IndexOf(codepoint);
        var glyph = Font.Glyphs[index];
        float advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : Font.Recs[index].Width;
        return advance * fontSize / Font.BaseSize;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (owned)
        {
            Raylib_cs.Raylib.UnloadFont(Font);
        }
    }
}
