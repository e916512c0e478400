using System.Runtime.InteropServices;

namespace Derrick;

/// <summary>
/// A string and its runs, parsed again only when the string (or the markup switch) changes, so text that is
/// set every frame to the same value costs a comparison. Tags: &lt;color=#RRGGBB[AA]&gt;, &lt;size=N&gt;,
/// &lt;b&gt; with their closing tags, and the inline sprites &lt;sprite name="X"&gt; and &lt;sprite="X"&gt;.
/// </summary>
public sealed class RichText
{
    private readonly List<TextRun> runs = new();
    private readonly RichTextParser parser = new();

    public RichText(string text = "", bool markup = true)
    {
        Set(text, markup);
    }

    /// <summary>The string as given, tags included.</summary>
    public string Source { get; private set; } = "";

    /// <summary>False: tags are shown as they are written.</summary>
    public bool Markup { get; private set; } = true;

    public ReadOnlySpan<TextRun> Runs => CollectionsMarshal.AsSpan(runs);

    /// <summary>Goes up on every change, so layouts know when to lay the text out again.</summary>
    public int Version { get; private set; }

    /// <summary>Takes a new string; returns false, doing nothing, when it equals the current one.</summary>
    public bool Set(string? text, bool markup = true)
    {
        text ??= "";
        if (markup == Markup && string.Equals(text, Source, StringComparison.Ordinal))
        {
            return false;
        }
        Source = text;
        Markup = markup;
        runs.Clear();
        if (markup)
        {
            parser.Parse(text, runs);
        }
        else if (text.Length > 0)
        {
            runs.Add(new TextRun(0, text.Length, null, null, false));
        }
        Version++;
        return true;
    }

    /// <summary>The characters of a text run (empty for a sprite).</summary>
    public ReadOnlySpan<char> TextOf(in TextRun run) => run.IsSprite ? default : Source.AsSpan(run.Start, run.Length);

    public override string ToString() => Source;
}
