/*
 * Checks how RichText turns a marked-up string into styled runs, and how it behaves when its text
 * is set again. The table of cases goes through Describe, which writes the runs as one compact
 * line, so text, sprites, style and order are compared in a single string. The other tests look at
 * what that line cannot show: where a run sits in the source, the markup switch, and the version
 * and allocations when the text is set again.
 */
using System.Globalization;
using System.Text;

namespace Derrick.Tests.Text;

[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class RichTextParsingTests
{
    /// <summary>
    /// Each run as 'text' or [sprite], followed by its style in braces when it has one: b for bold, the colour as
    /// #RRGGBBAA, the size as a number.
    /// </summary>
    [Theory]
    [InlineData("plain 0 per second", "'plain 0 per second'")]
    [InlineData("", "")]
    [InlineData("<b>Max</b>", "'Max'{b}")]
    [InlineData("a<color=#FF8000>b</color>c", "'a' 'b'{#FF8000FF} 'c'")]
    [InlineData("<color=#00FF0080>half</color>", "'half'{#00FF0080}")]
    [InlineData("<COLOR=#ff8000>x</Color>", "'x'{#FF8000FF}")]
    [InlineData("<color=\"#FF0000\">q</color>", "'q'{#FF0000FF}")]
    [InlineData("<size=45>big</size>", "'big'{45}")]
    [InlineData("<size=12.5>x", "'x'{12.5}")]
    // Nesting: the inner tag wins while open, the outer one comes back after it closes.
    [InlineData("<color=#FF0000>r<color=#0000FF>b</color>r</color>", "'r'{#FF0000FF} 'b'{#0000FFFF} 'r'{#FF0000FF}")]
    [InlineData("<size=45><b><color=#FF0000>E:boom</color></b></size>\r\n\n", "'E:boom'{b #FF0000FF 45} '\r\n\n'")]
    [InlineData("<b><b>x</b>y</b>z", "'x'{b} 'y'{b} 'z'")]
    [InlineData("<size=10>a<size=20>b</size>c</size>", "'a'{10} 'b'{20} 'c'{10}")]
    // Different tags close independently of the order they were opened in.
    [InlineData("<b><color=#FF0000>x</b>y</color>", "'x'{b #FF0000FF} 'y'{#FF0000FF}")]
    // Both inline sprite forms, quoted or not, taking the style around them.
    [InlineData("<sprite name=\"SP\"> Ana", "[SP] ' Ana'")]
    [InlineData("<sprite=\"coin\"> +5", "[coin] ' +5'")]
    [InlineData("<sprite=coin><sprite name='gem'>", "[coin] [gem]")]
    [InlineData("<b><sprite=coin>9</b>", "[coin]{b} '9'{b}")]
    // Unclosed tags run to the end.
    [InlineData("<b>open <color=#112233>to the end", "'open '{b} 'to the end'{b #112233FF}")]
    // Unknown tags and broken values are text.
    [InlineData("<i>x</i>", "'<i>x</i>'")]
    [InlineData("<color=red>x</color>", "'<color=red>x</color>'")]
    [InlineData("<color=#FF00>x", "'<color=#FF00>x'")]
    [InlineData("<color=#GG0000>x", "'<color=#GG0000>x'")]
    [InlineData("<color=# FFFFF>x", "'<color=# FFFFF>x'")]
    [InlineData("<color=#FF0000 >x", "'<color=#FF0000 >x'")]
    [InlineData("<size=0>x", "'<size=0>x'")]
    [InlineData("<size=-5>x", "'<size=-5>x'")]
    [InlineData("<size=1e3>x", "'<size=1e3>x'")]
    [InlineData("<size=big>x", "'<size=big>x'")]
    [InlineData("<sprite=\"\">x", "'<sprite=\"\">x'")]
    [InlineData("<sprite name=\"a b\">x", "[a b] 'x'")]
    [InlineData("<sprite name=a b>x", "'<sprite name=a b>x'")]
    [InlineData("<sprite=\"open>x", "'<sprite=\"open>x'")]
    [InlineData("<sprite>x", "'<sprite>x'")]
    [InlineData("<b x", "'<b x'")]
    [InlineData("1 < 2 and <b>3</b>", "'1 < 2 and ' '3'{b}")]
    [InlineData("<>", "'<>'")]
    // Closing tags with nothing open are text, and do not close anything else.
    [InlineData("a</b>b", "'a</b>b'")]
    [InlineData("<b>x</color>y</b>", "'x</color>y'{b}")]
    [InlineData("<size=9></size></size>", "'</size>'")]
    public void Tags_become_runs(string text, string expected)
    {
        // RichText is built without the markup argument here, so these cases also pin down that
        // tags are read by default.
        Assert.Equal(expected, Describe(new RichText(text)));
    }

    [Fact]
    public void Runs_point_into_the_source()
    {
        var text = new RichText("<b>W:</b>oil");
        var runs = text.Runs;
        Assert.Equal(2, runs.Length);
        // Start and Length count characters of the source, tags included: "W:" begins at 3, just
        // after "<b>", and is 2 long.
        Assert.Equal((3, 2), (runs[0].Start, runs[0].Length));
        Assert.Equal("oil", text.TextOf(runs[1]).ToString());
    }

    [Fact]
    public void Without_markup_tags_are_shown_as_written()
    {
        var text = new RichText("<b>Max</b>", markup: false);
        Assert.Equal("'<b>Max</b>'", Describe(text));
        // The characters are the same as before, so only the markup flag differs; that alone must
        // count as a change and parse the text again.
        Assert.True(text.Set("<b>Max</b>", markup: true));
        Assert.Equal("'Max'{b}", Describe(text));
    }

    [Fact]
    public void Setting_the_same_text_again_keeps_the_runs_and_allocates_nothing()
    {
        var text = new RichText("<b><color=#FF0000>16</color></b>");
        int version = text.Version;
        // Built at run time to get a separate instance with equal characters. Repeating the
        // literal would give the same interned object, and a mere reference comparison would pass.
        string sameValue = new StringBuilder("<b><color=#FF0000>").Append("16</color></b>").ToString();

        // Runs once outside the measurement, so that one-time allocations are not counted.
        text.Set(sameValue);
        // The counter covers this thread only. Keep everything but the measured call out from
        // between the two readings; the assertions wait until after for that reason.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool changed = text.Set(sameValue);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(changed);
        Assert.Equal(0, allocated);
        Assert.Equal(version, text.Version);
        Assert.True(text.Set("Max"));
        // Exactly one step up: neither of the two unchanged calls may have moved the version.
        Assert.Equal(version + 1, text.Version);
        Assert.Equal("'Max'", Describe(text));
    }

    /// <summary>
    /// Style parts come in a fixed order, whatever the nesting: size around bold around colour
    /// still gives {b #FF0000FF 45}. Neighbouring runs of equal style stay separate, and no runs
    /// give an empty string.
    /// </summary>
    private static string Describe(RichText text)
    {
        var parts = new List<string>();
        foreach (var run in text.Runs)
        {
            var style = new List<string>();
            if (run.Bold)
            {
                style.Add("b");
            }
            if (run.Color is { } color)
            {
                style.Add($"#{color.RByte:X2}{color.GByte:X2}{color.BByte:X2}{color.AByte:X2}");
            }
            if (run.Size is { } size)
            {
                // The invariant culture keeps 12.5 from becoming "12,5" on machines with other
                // regional settings.
                style.Add(size.ToString(CultureInfo.InvariantCulture));
            }
            // The quotes make spaces and line breaks at a run's edges count in the comparison, as
            // in ' Ana'.
            string body = run.IsSprite ? $"[{run.SpriteName}]" : $"'{text.TextOf(run)}'";
            parts.Add(style.Count > 0 ? body + "{" + string.Join(' ', style) + "}" : body);
        }
        return string.Join(' ', parts);
    }
}
