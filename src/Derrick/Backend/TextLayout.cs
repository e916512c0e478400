/*
 * Turns a parsed rich text into positioned glyphs in three passes over shared, growing buffers.
 * Update compares its inputs with those of the last layout and calls Build only on a difference.
 * AddCells flattens the runs into cells carrying size, style and advance; BreakLines groups the
 * cells into lines by index range; Place measures each line, aligns it and emits glyphs. The
 * passes must run in that order, since each reads what the one before left in the buffers. The
 * glyph span is a view of the reused buffer, so a later rebuild can overwrite it.
 */
using System.Numerics;

namespace Derrick.Backend;

/// <summary>
/// Rich text laid out into lines of placed glyphs and inline sprites, with the current <see cref="TextMeasuring"/>
/// metrics. <see cref="Update"/> lays out again only when the text, the settings, the sprite sheet or the measurer
/// changed, reusing its buffers, so a text that stays the same costs nothing per frame.
/// </summary>
public sealed class TextLayout
{
    private const int TabSpaces = 4;

    private Cell[] cells = new Cell[64];
    private Line[] lines = new Line[4];
    private TextGlyph[] glyphs = new TextGlyph[64];
    private int cellCount;
    private int lineCount;
    private int glyphCount;
    /// <summary>
    /// Sprite names already warned about. It outlives rebuilds, so a text that changes often logs
    /// each missing name once per layout object.
    /// </summary>
    private HashSet<string>? reportedMissingSprites;

    private RichText? laidOutText;
    private int laidOutVersion = -1;
    private TextLayoutSettings laidOutSettings;
    private SpriteSheet? laidOutSheet;
    private int laidOutMeasurer = -1;

    private enum CellKind : byte
    {
        Glyph,
        Space,
        LineBreak,
    }

    /// <summary>What is drawn, in reading order.</summary>
    public ReadOnlySpan<TextGlyph> Glyphs => new(glyphs, 0, glyphCount);

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Offset of the lines' bounding box from the box's top-left corner (Y down), after alignment.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>
    /// 0 when the font size is unusable; otherwise at least 1, because even an empty text gets one
    /// empty line.
    /// </summary>
    public int LineCount => lineCount;

    /// <summary>Lays <paramref name="text"/> out unless nothing it depends on changed; true when it did.</summary>
    public bool Update(RichText text, in TextLayoutSettings settings, SpriteSheet? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        // The first call gets past this check because laidOutText is still null and text cannot
        // be. The version catches a change inside the same RichText object, which comparing the
        // object alone could miss.
        if (text == laidOutText && text.Version == laidOutVersion && settings == laidOutSettings &&
            sprites == laidOutSheet && TextMeasuring.Version == laidOutMeasurer)
        {
            return false;
        }
        laidOutText = text;
        laidOutVersion = text.Version;
        laidOutSettings = settings;
        laidOutSheet = sprites;
        laidOutMeasurer = TextMeasuring.Version;
        Build(text, settings, sprites, TextMeasuring.Measurer);
        return true;
    }

    private void Build(RichText text, in TextLayoutSettings settings, SpriteSheet? sprites, ITextMeasurer measurer)
    {
        cellCount = 0;
        lineCount = 0;
        glyphCount = 0;
        // Zero, negative, NaN and infinite sizes all become 0, which leaves the layout empty, even
        // for runs that carry a size of their own.
        float baseSize = settings.FontSize > 0 && float.IsFinite(settings.FontSize) ? settings.FontSize : 0f;
        if (baseSize > 0)
        {
            AddCells(text, settings, baseSize, sprites, measurer);
            BreakLines(settings.WrapWidth);
            Place(settings, baseSize, measurer);
        }
        else
        {
            Size = Vector2.Zero;
            Offset = Vector2.Zero;
        }
    }

    private void AddCells(RichText text, in TextLayoutSettings settings, float baseSize, SpriteSheet? sprites, ITextMeasurer measurer)
    {
        var source = text.Source;
        var runs = text.Runs;
        for (int r = 0; r < runs.Length; r++)
        {
            ref readonly var run = ref runs[r];
            float size = run.Size ?? baseSize;
            // Bold adds up: a run cannot switch off bold set for the whole text, whereas its size
            // and colour replace the defaults.
            bool bold = run.Bold || settings.Bold;
            var color = run.Color ?? settings.Color;
            if (run.IsSprite)
            {
                var sprite = FindSprite(text, run.SpriteName!, sprites);
                if (sprite != null)
                {
                    // The sprite is as tall as the run's text and keeps its proportions: 32 by 16
                    // at size 10 gets a cell 20 wide. Without positive dimensions it falls back to
                    // a square.
                    float aspect = sprite.Width > 0 && sprite.Height > 0 ? (float)sprite.Width / sprite.Height : 1f;
                    AddCell(new Cell(CellKind.Glyph, 0, size * aspect, size, bold, color, sprite));
                }
                continue;
            }
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end; i++)
            {
                char c = source[i];
                if (c == '\n')
                {
                    AddCell(new Cell(CellKind.LineBreak, 0, 0f, size, bold, color, null));
                }
                else if (c == ' ' || c == '\t')
                {
                    // A tab is a fixed four spaces wide wherever it falls; it does not align to
                    // tab stops.
                    float advance = measurer.Advance(' ', size, bold) * (c == '\t' ? TabSpaces : 1);
                    AddCell(new Cell(CellKind.Space, ' ', advance, size, bold, color, null));
                }
                else if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(source[i + 1]))
                {
                    // The increment consumes the low surrogate too, so a pair yields one cell. A
                    // surrogate without its partner inside the run falls through to the next
                    // branch and is measured by its raw value.
                    int codepoint = char.ConvertToUtf32(c, source[++i]);
                    AddCell(new Cell(CellKind.Glyph, codepoint, measurer.Advance(codepoint, size, bold), size, bold, color, null));
                }
                else if (!char.IsControl(c))
                {
                    AddCell(new Cell(CellKind.Glyph, c, measurer.Advance(c, size, bold), size, bold, color, null));
                }
            }
        }
    }

    private Sprite? FindSprite(RichText text, string name, SpriteSheet? sprites)
    {
        var sprite = sprites?.Find(name);
        if (sprite == null)
        {
            reportedMissingSprites ??= new HashSet<string>(StringComparer.Ordinal);
            if (reportedMissingSprites.Add(name))
            {
                Log.Warning(sprites == null
                    ? $"The text \"{text.Source}\" shows the sprite \"{name}\" but has no sprite sheet; the sprite is left out."
                    : $"The text \"{text.Source}\" shows the sprite \"{name}\", which the sprite sheet '{sprites}' does not have; the sprite is left out.");
            }
        }
        return sprite;
    }

    /// <summary>Greedy breaking: a line ends at a line feed, or at its last space once the next glyph would cross the wrap width.</summary>
    private void BreakLines(float wrapWidth)
    {
        bool wraps = wrapWidth > 0 && float.IsFinite(wrapWidth);
        int lineStart = 0;
        int lastSpace = -1;
        bool lineHasGlyph = false;
        float x = 0f;
        int i = 0;
        while (i < cellCount)
        {
            ref readonly var cell = ref cells[i];
            if (cell.Kind == CellKind.LineBreak)
            {
                // The end is exclusive, so the line break cell belongs to no line and adds neither
                // width nor height.
                AddLine(lineStart, i);
                i++;
                (lineStart, lastSpace, lineHasGlyph, x) = (i, -1, false, 0f);
                continue;
            }
            if (cell.Kind == CellKind.Space)
            {
                // Spaces before the first glyph are not break points; breaking there would leave a
                // line with nothing visible on it.
                if (lineHasGlyph)
                {
                    lastSpace = i;
                }
                x += cell.Advance;
                i++;
                continue;
            }
            // Requiring a glyph on the line guarantees progress: a glyph wider than the wrap width
            // still gets placed. An exact fit stays. With advances of 10 and a width of 50, "abc
            // def" reaches 50 at "d", overflows at "e" and breaks at the space.
            if (wraps && lineHasGlyph && x + cell.Advance > wrapWidth)
            {
                // Break at the last space; a word wider than the whole line breaks where it overflows.
                int end = lastSpace >= 0 ? lastSpace : i;
                AddLine(lineStart, end);
                // Steps back to the break, so glyphs of the moved word that were already passed
                // are measured again on the new line. The space at the break is then skipped and
                // does not indent it.
                i = end;
                while (i < cellCount && cells[i].Kind == CellKind.Space)
                {
                    i++;
                }
                (lineStart, lastSpace, lineHasGlyph, x) = (i, -1, false, 0f);
                continue;
            }
            x += cell.Advance;
            lineHasGlyph = true;
            i++;
        }
        // Closes the last line unconditionally, so a text ending in a line feed has an empty line
        // after it.
        AddLine(lineStart, cellCount);
    }

    private void Place(in TextLayoutSettings settings, float baseSize, ITextMeasurer measurer)
    {
        float spacing = settings.LineSpacing > 0 && float.IsFinite(settings.LineSpacing) ? settings.LineSpacing : 1f;
        float width = 0f;
        float height = 0f;
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            float ascent = 0f;
            float descent = 0f;
            float lineWidth = 0f;
            for (int i = line.Start; i < line.End; i++)
            {
                ref readonly var cell = ref cells[i];
                // Ascent and descent are maximised separately because mixed sizes share one
                // baseline. Spaces count here too, so a line of spaces has height but no width.
                float cellAscent = measurer.Ascent(cell.Size, cell.Bold);
                ascent = MathF.Max(ascent, cellAscent);
                descent = MathF.Max(descent, cell.Size - cellAscent);
                lineWidth += cell.Advance;
                if (cell.Kind == CellKind.Glyph)
                {
                    line.Width = lineWidth;
                }
            }
            if (line.Start == line.End)
            {
                // An empty line is as tall as a line of the text's own size.
                ascent = measurer.Ascent(baseSize, settings.Bold);
                descent = baseSize - ascent;
            }
            line.Ascent = ascent;
            line.Top = height;
            // Spacing scales the whole line but not its ascent, so extra space goes below the
            // text, the last line included.
            height += (ascent + descent) * spacing;
            width = MathF.Max(width, line.Width);
        }
        Size = new Vector2(width, height);

        var box = settings.BoxSize;
        // Offsets go negative when the text is taller than the box; with a zero box, Middle
        // centres the text on the box's top-left point.
        float top = settings.Vertical switch
        {
            VerticalTextAlignment.Middle => (box.Y - height) * 0.5f,
            VerticalTextAlignment.Bottom => box.Y - height,
            _ => 0f,
        };
        float left = AlignedLeft(settings.Horizontal, box.X, width);
        Offset = new Vector2(left, top);

        for (int l = 0; l < lineCount; l++)
        {
            ref readonly var line = ref lines[l];
            float x = AlignedLeft(settings.Horizontal, box.X, line.Width);
            float baseline = top + line.Top + line.Ascent;
            for (int i = line.Start; i < line.End; i++)
            {
                ref readonly var cell = ref cells[i];
                if (cell.Kind == CellKind.Glyph)
                {
                    // Subtracting the cell's own ascent puts it on the shared baseline, so smaller
                    // glyphs start lower than larger ones.
                    var position = new Vector2(x, baseline - measurer.Ascent(cell.Size, cell.Bold));
                    AddGlyph(new TextGlyph(cell.Codepoint, position, cell.Size, cell.Advance, cell.Bold, cell.Color, cell.Sprite));
                }
                x += cell.Advance;
            }
        }
    }

    private static float AlignedLeft(HorizontalTextAlignment alignment, float boxWidth, float lineWidth) => alignment switch
    {
        HorizontalTextAlignment.Center => (boxWidth - lineWidth) * 0.5f,
        HorizontalTextAlignment.Right => boxWidth - lineWidth,
        _ => 0f,
    };

    private void AddCell(in Cell cell)
    {
        if (cellCount == cells.Length)
        {
            Array.Resize(ref cells, cells.Length * 2);
        }
        cells[cellCount++] = cell;
    }

    private void AddLine(int start, int end)
    {
        if (lineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }
        // A fresh Line also zeroes the width left by an earlier layout, which Place would not
        // reset for a line without glyphs.
        lines[lineCount++] = new Line { Start = start, End = end };
    }

    private void AddGlyph(in TextGlyph glyph)
    {
        if (glyphCount == glyphs.Length)
        {
            Array.Resize(ref glyphs, glyphs.Length * 2);
        }
        glyphs[glyphCount++] = glyph;
    }

    private readonly record struct Cell(CellKind Kind, int Codepoint, float Advance, float Size, bool Bold, Color Color, Sprite? Sprite);

    private struct Line
    {
        public int Start;
        public int End;
        /// <summary>Up to the end of its last glyph: trailing spaces do not push an aligned line aside.</summary>
        public float Width;
        public float Ascent;
        public float Top;
    }
}
