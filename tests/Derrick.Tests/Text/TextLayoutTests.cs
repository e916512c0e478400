using System.Numerics;
using System.Text;
using Derrick.Backend;
using Derrick.Tests.DataAssets;

namespace Derrick.Tests.Text;

/// <summary>
/// Layout with the headless estimate: at size 10 a glyph is 5 wide (5.5 bold), a space 2.5, the baseline 8 below
/// the cell's top and a line 10 tall.
/// </summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class TextLayoutTests
{
    private static readonly Color Ink = Color.Black;

    [Theory]
    // Breaks at the last space that keeps the line within the width; the space is not carried over.
    [InlineData("aa bb cc", 23f, "aa bb|cc")]
    [InlineData("aa bb cc", 22.4f, "aa|bb|cc")]
    [InlineData("aa    bb", 12f, "aa|bb")]
    // A word wider than the line breaks where it overflows.
    [InlineData("aaaaaa", 12f, "aa|aa|aa")]
    // Line feeds always break, a carriage return is not drawn, empty lines are kept.
    [InlineData("a\r\n\nb", 0f, "a||b")]
    [InlineData("E:boom\r\n\n", 0f, "E:boom||")]
    [InlineData("aa bb cc", 0f, "aa bb cc")]
    public void Lines_break_at_spaces_within_the_wrap_width(string text, float wrapWidth, string expectedLines)
    {
        var layout = Lay(text, new TextLayoutSettings(10f, Ink, WrapWidth: wrapWidth));
        Assert.Equal(expectedLines, Lines(layout));
        Assert.Equal(expectedLines.Split('|').Length, layout.LineCount);
        Assert.Equal(layout.LineCount * 10f, layout.Size.Y, 3);
    }

    [Theory]
    [InlineData(HorizontalTextAlignment.Left, VerticalTextAlignment.Top, 0f, 0f, 0f, 0f)]
    [InlineData(HorizontalTextAlignment.Center, VerticalTextAlignment.Middle, 0f, 0f, -5f, -10f)]
    [InlineData(HorizontalTextAlignment.Right, VerticalTextAlignment.Bottom, 0f, 0f, -10f, -20f)]
    [InlineData(HorizontalTextAlignment.Center, VerticalTextAlignment.Middle, 100f, 50f, 45f, 15f)]
    [InlineData(HorizontalTextAlignment.Right, VerticalTextAlignment.Bottom, 100f, 50f, 90f, 30f)]
    public void Lines_are_aligned_in_their_box(HorizontalTextAlignment horizontal, VerticalTextAlignment vertical, float boxWidth, float boxHeight, float firstX, float firstY)
    {
        // Two lines, the second (4 glyphs) twice as wide as the first; trailing spaces do not count.
        var layout = Lay("ab  \nabcd", new TextLayoutSettings(10f, Ink, false, horizontal, vertical, new Vector2(boxWidth, boxHeight)));

        var first = layout.Glyphs[0];
        Assert.Equal(new Vector2(firstX, firstY), first.Position);
        var second = layout.Glyphs[2];
        float shift = horizontal switch { HorizontalTextAlignment.Center => -5f, HorizontalTextAlignment.Right => -10f, _ => 0f };
        Assert.Equal(new Vector2(firstX + shift, firstY + 10f), second.Position);
        Assert.Equal(new Vector2(20f, 20f), layout.Size);
        // The bounding box starts at the top line, as far left as the widest line.
        Assert.Equal(new Vector2(second.Position.X, firstY), layout.Offset);
    }

    [Fact]
    public void Runs_of_different_sizes_share_a_baseline_and_keep_their_style()
    {
        var red = new Color(1f, 0f, 0f);
        var layout = Lay("a<size=20><color=#FF0000>B</color></size><b>c</b>", new TextLayoutSettings(10f, Ink));

        var glyphs = layout.Glyphs.ToArray();
        Assert.Equal(['a', 'B', 'c'], glyphs.Select(g => (char)g.Codepoint));
        // The tall glyph sets the line's ascent (16); the small ones sit on the same baseline.
        Assert.Equal(new Vector2(0f, 8f), glyphs[0].Position);
        Assert.Equal(new Vector2(5f, 0f), glyphs[1].Position);
        Assert.Equal(new Vector2(15f, 8f), glyphs[2].Position);
        Assert.Equal((20f, red, false), (glyphs[1].Size, glyphs[1].Color, glyphs[1].Bold));
        Assert.Equal((10f, Ink, true, 5.5f), (glyphs[2].Size, glyphs[2].Color, glyphs[2].Bold, glyphs[2].Width));
        Assert.Equal(new Vector2(20.5f, 20f), layout.Size);
    }

    [Fact]
    public void Lays_out_again_only_when_something_it_depends_on_changes()
    {
        var text = new RichText("<b>16</b> per second");
        var settings = new TextLayoutSettings(10f, Ink, WrapWidth: 100f);
        var layout = new TextLayout();
        Assert.True(layout.Update(text, settings));
        // Warm up: the first comparison makes the runtime's equality comparers.
        layout.Update(text, settings);

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool again = layout.Update(text, settings);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(again);

        Assert.True(layout.Update(text, settings with { FontSize = 20f }));
        text.Set("Max");
        Assert.True(layout.Update(text, settings with { FontSize = 20f }));
        Assert.Equal(new Vector2(30f, 20f), layout.Size);

        var wide = new WideMeasurer();
        TextMeasuring.SetMeasurer(wide);
        try
        {
            Assert.True(layout.Update(text, settings with { FontSize = 20f }));
            Assert.Equal(60f, layout.Size.X);
        }
        finally
        {
            TextMeasuring.SetMeasurer(null);
        }
        Assert.Same(EstimatedTextMeasurer.Instance, TextMeasuring.Measurer);
    }

    [Fact]
    public void Inline_sprites_take_a_cell_as_tall_as_their_text_and_as_wide_as_their_shape()
    {
        using var content = new ContentFolder();
        content.WriteAsset("Sprites/Flags", "SpriteSheet", """
            { "Image": "Sprites/flags.png", "Regions": [ { "Name": "SP", "X": 0, "Y": 0, "Width": 64, "Height": 32 } ] }
            """);
        using var host = new HeadlessHost(contentRoot: content.Root);
        using var log = new LogCapture();
        var sheet = Assets.Load<SpriteSheet>("Sprites/Flags")!;

        var layout = Lay("<sprite name=\"SP\"> Ana <sprite=\"XX\">!", new TextLayoutSettings(10f, Ink), sheet);

        var flag = layout.Glyphs[0];
        Assert.Same(sheet.Find("SP"), flag.Sprite);
        Assert.Equal((Vector2.Zero, 10f, 20f), (flag.Position, flag.Size, flag.Width));
        // The flag, a space, "Ana", a space; the unknown sprite is left out and said once.
        Assert.Equal(new Vector2(20f + 2.5f + 15f + 2.5f, 0f), layout.Glyphs[4].Position);
        Assert.Equal('!', layout.Glyphs[4].Codepoint);
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("\"XX\"", warning);
        Assert.Contains("Flags (SpriteSheet)", warning);

        Lay("<sprite=coin>", new TextLayoutSettings(10f, Ink), sprites: null);
        Assert.Contains(log.Warnings, w => w.Contains("\"coin\"") && w.Contains("no sprite sheet"));
    }

    private static TextLayout Lay(string text, TextLayoutSettings settings, SpriteSheet? sprites = null)
    {
        var layout = new TextLayout();
        layout.Update(new RichText(text), settings, sprites);
        return layout;
    }

    /// <summary>The glyphs of each line, lines split by '|' and gaps shown as one space, read from where the glyphs sit.</summary>
    private static string Lines(TextLayout layout)
    {
        var text = new StringBuilder();
        float? lineTop = null;
        float lineEnd = 0f;
        foreach (var glyph in layout.Glyphs)
        {
            float top = glyph.Position.Y;
            if (lineTop is { } previous)
            {
                for (float y = previous; y < top - 0.01f; y += 10f)
                {
                    text.Append('|');
                }
                if (top == previous && glyph.Position.X > lineEnd + 0.01f)
                {
                    text.Append(' ');
                }
            }
            lineTop = top;
            lineEnd = glyph.Position.X + glyph.Width;
            text.Append((char)glyph.Codepoint);
        }
        float end = layout.Size.Y - 10f;
        for (float y = lineTop ?? 0f; y < end - 0.01f; y += 10f)
        {
            text.Append('|');
        }
        return text.ToString();
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        public float Advance(int codepoint, float fontSize, bool bold) => fontSize;

        public float Ascent(float fontSize, bool bold) => fontSize * 0.75f;
    }
}
