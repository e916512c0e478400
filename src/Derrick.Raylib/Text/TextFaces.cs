using Derrick.Backend;

namespace Derrick.Raylib;

/// <summary>
/// The regular and bold faces all text is drawn with, loaded from the content's Fonts folder, and the metrics
/// layout measures with. Without content the drawing library's small built-in font stands in for both.
/// </summary>
internal sealed class TextFaces : ITextMeasurer, IDisposable
{
    public const string RegularPath = "Fonts/Regular.ttf";
    public const string BoldPath = "Fonts/Bold.ttf";

    /// <summary>Pixels per cell in the atlas: large enough that big titles stay sharp, mipmapped for small text.</summary>
    public const int AtlasSize = 72;

    private TextFaces(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public static TextFaces Load(string? contentRoot)
    {
        if (contentRoot == null)
        {
            var builtIn = FontFace.BuiltIn();
            return new TextFaces(builtIn, builtIn);
        }
        var codepoints = Codepoints();
        var regular = LoadFace(contentRoot, RegularPath, codepoints);
        var bold = LoadFace(contentRoot, BoldPath, codepoints);
        return new TextFaces(regular ?? bold ?? FontFace.BuiltIn(), bold ?? regular ?? FontFace.BuiltIn());
    }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public float Advance(int codepoint, float fontSize, bool bold) => Face(bold).Advance(codepoint, fontSize);

    public float Ascent(float fontSize, bool bold) => Face(bold).AscentFraction * fontSize;

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }

    private static FontFace? LoadFace(string contentRoot, string path, int[] codepoints)
    {
        var face = FontFace.Load(Path.Combine(contentRoot, path), AtlasSize, codepoints);
        if (face == null)
        {
            Log.Warning($"Cannot load the font '{path}' under {contentRoot}; text is drawn with a stand-in.");
        }
        return face;
    }

    /// <summary>Latin with every accent of Western and Central European languages, and the signs game text uses.</summary>
    internal static int[] Codepoints()
    {
        var codepoints = new List<int>();
        AddRange(codepoints, 0x20, 0x7E);   // ASCII
        AddRange(codepoints, 0xA0, 0xFF);   // Latin-1 supplement
        AddRange(codepoints, 0x100, 0x17F); // Latin extended-A
        AddRange(codepoints, 0x2013, 0x2014); // dashes
        AddRange(codepoints, 0x2018, 0x201E); // curly quotes
        AddRange(codepoints, 0x2190, 0x2193); // arrows
        codepoints.AddRange([0x2022, 0x2026, 0x20AC, 0x2122]); // bullet, ellipsis, euro, trade mark
        return codepoints.ToArray();
    }

    private static void AddRange(List<int> codepoints, int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            codepoints.Add(c);
        }
    }
}
