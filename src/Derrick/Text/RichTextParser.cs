/*
 * Splits marked-up text into styled runs in one pass from left to right. Parse looks for a
 * complete tag, has Classify recognise it and read its value, writes the text before it as a run,
 * then lets Apply change the style that later runs copy. The current style is the top of two
 * stacks plus a bold depth; Classify also reads these to decide whether a closing tag has anything
 * to close. Because that state lives in fields, one instance can serve only one parse at a time.
 */
using System.Globalization;

namespace Derrick;

/// <summary>
/// Turns marked-up text into runs. Tags nest; a tag it does not know, or one whose value is broken, is shown as
/// written; a closing tag with nothing open to close is shown as written; an open tag runs to the end.
/// Keeps its style stacks between calls so parsing allocates only the names of inline sprites.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>
    /// The last entry is the style in force, so closing an inner tag brings the outer value back.
    /// An empty list gives runs a null colour or size.
    /// </summary>
    private readonly List<Color> colors = new();
    private readonly List<float> sizes = new();
    private int boldDepth;

    private enum TagKind
    {
        None,
        Bold,
        BoldEnd,
        Color,
        ColorEnd,
        Size,
        SizeEnd,
        Sprite,
    }

    /// <summary>
    /// Appends to runs without clearing it; the caller empties it first. For
    /// "a&lt;b&gt;c&lt;/b&gt;" it adds a plain run at 0 and a bold run at 4, each one character
    /// long.
    /// </summary>
    public void Parse(string text, List<TextRun> runs)
    {
        colors.Clear();
        sizes.Clear();
        boldDepth = 0;
        int textStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                // Without another '>' no later tag can be complete, so the rest becomes text
                // through the last AddText.
                break;
            }
            // "a < b <b>": the first '<' opens no tag; look again from the next one.
            int inner = text.IndexOf('<', i + 1, close - i - 1);
            if (inner >= 0)
            {
                i = inner;
                continue;
            }
            var kind = Classify(text.AsSpan(i + 1, close - i - 1), out var color, out float size, out var spriteName);
            if (kind == TagKind.None)
            {
                // textStart stays put, so the unrecognised tag joins the text around it in one
                // run.
                i = close + 1;
                continue;
            }
            // Must come before Apply: the text ahead of the tag still has the old style.
            AddText(runs, textStart, i);
            Apply(kind, color, size);
            if (kind == TagKind.Sprite)
            {
                // The run covers the whole tag in the source, while the name is copied into its
                // own string.
                runs.Add(new TextRun(i, close + 1 - i, CurrentColor, CurrentSize, boldDepth > 0, spriteName.ToString()));
            }
            i = close + 1;
            textStart = i;
        }
        AddText(runs, textStart, text.Length);
    }

    private Color? CurrentColor => colors.Count > 0 ? colors[^1] : null;

    private float? CurrentSize => sizes.Count > 0 ? sizes[^1] : null;

    /// <summary>
    /// Adds nothing for an empty span, such as between two adjacent tags.
    /// </summary>
    private void AddText(List<TextRun> runs, int start, int end)
    {
        if (end > start)
        {
            runs.Add(new TextRun(start, end - start, CurrentColor, CurrentSize, boldDepth > 0));
        }
    }

    /// <summary>
    /// Pops without checking, so it relies on Classify returning an end kind only when something is
    /// open. A sprite changes no style.
    /// </summary>
    private void Apply(TagKind kind, Color color, float size)
    {
        switch (kind)
        {
            case TagKind.Bold:
                boldDepth++;
                break;
            case TagKind.BoldEnd:
                boldDepth--;
                break;
            case TagKind.Color:
                colors.Add(color);
                break;
            case TagKind.ColorEnd:
                colors.RemoveAt(colors.Count - 1);
                break;
            case TagKind.Size:
                sizes.Add(size);
                break;
            case TagKind.SizeEnd:
                sizes.RemoveAt(sizes.Count - 1);
                break;
        }
    }

    /// <summary>
    /// Reads the style state but does not change it. None means the tag is shown as text. The
    /// sprite name is a slice of body, not a copy.
    /// </summary>
    private TagKind Classify(ReadOnlySpan<char> body, out Color color, out float size, out ReadOnlySpan<char> spriteName)
    {
        color = default;
        size = 0;
        spriteName = default;
        if (IsWord(body, "b"))
        {
            return TagKind.Bold;
        }
        if (IsWord(body, "/b"))
        {
            return boldDepth > 0 ? TagKind.BoldEnd : TagKind.None;
        }
        if (IsWord(body, "/color"))
        {
            return colors.Count > 0 ? TagKind.ColorEnd : TagKind.None;
        }
        if (IsWord(body, "/size"))
        {
            return sizes.Count > 0 ? TagKind.SizeEnd : TagKind.None;
        }
        if (TryValue(body, "color=", out var value))
        {
            return TryParseColor(value, out color) ? TagKind.Color : TagKind.None;
        }
        if (TryValue(body, "size=", out value))
        {
            return TryParseSize(value, out size) ? TagKind.Size : TagKind.None;
        }
        if (TryValue(body, "sprite=", out value) || TryValue(body, "sprite name=", out value))
        {
            spriteName = value;
            return value.Length > 0 ? TagKind.Sprite : TagKind.None;
        }
        return TagKind.None;
    }

    private static bool IsWord(ReadOnlySpan<char> body, string word) => body.Equals(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>The value after <paramref name="prefix"/>: in double or single quotes, or bare without spaces or quotes.</summary>
    private static bool TryValue(ReadOnlySpan<char> body, string prefix, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!body.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var rest = body[prefix.Length..];
        // A lone quote is too short for this branch and fails the quote check below.
        if (rest.Length >= 2 && (rest[0] == '"' || rest[0] == '\'') && rest[^1] == rest[0])
        {
            rest = rest[1..^1];
            // Compares with the opening quote, so the other kind may appear inside: "it's" passes
            // in double quotes but not in single ones.
            if (rest.Contains(body[prefix.Length]))
            {
                return false;
            }
        }
        else if (rest.ContainsAny(" \t\"'"))
        {
            return false;
        }
        value = rest;
        return true;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        // Seven characters are '#' and six digits; nine add two for alpha.
        if (value.Length is not (7 or 9) || value[0] != '#' || value[1..].ContainsAnyExcept("0123456789abcdefABCDEF"))
        {
            return false;
        }
        return Color.TryParseHex(value, out color);
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, out float size)
    {
        // Plain decimals only: no signs, exponents or spaces that the number parser would let through.
        if (value.Length == 0 || value.ContainsAnyExcept("0123456789.") ||
            !float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size) ||
            !(size > 0) || !float.IsFinite(size))
        {
            size = 0;
            return false;
        }
        return true;
    }
}
