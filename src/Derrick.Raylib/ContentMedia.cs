using Raylib_cs;

namespace Derrick.Raylib;

/// <summary>
/// The content's pictures and fonts checked before the start, as the window will read them: the fonts the text is
/// drawn with and every picture a sprite or sprite sheet names must be there, and every picture and font file must
/// be whole and decode with the drawing library's own decoders (which need no window). So a broken installation
/// stops the start instead of playing with stand-ins.
/// </summary>
public static class ContentMedia
{
    /// <summary>Every such problem under the content root, by file; empty when all is well or there is no content root.</summary>
    public static IReadOnlyList<ContentError> Check()
    {
        string? root = Assets.ContentRoot;
        if (root == null || !Directory.Exists(root))
        {
            return [];
        }
        // The decoders report each picture they read; only their errors are worth a line.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var needed = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [TextFaces.RegularPath] = "all text is drawn with this font",
            [TextFaces.BoldPath] = "bold text is drawn with this font",
        };
        foreach (var sprite in Assets.LoadAll<Sprite>(""))
        {
            needed.TryAdd(sprite.Image, $"the picture of sprite '{sprite.Path}'");
        }
        foreach (var sheet in Assets.LoadAll<SpriteSheet>(""))
        {
            needed.TryAdd(sheet.Image, $"the picture of sprite sheet '{sheet.Path}'");
        }
        var files = new SortedSet<string>(needed.Keys, StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true }))
        {
            if (IsFont(file) || IsPicture(file))
            {
                files.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
            }
        }

        var errors = new List<ContentError>();
        foreach (string file in files)
        {
            string fullPath = Path.Combine(root, file);
            var kind = FileKinds.Of(fullPath);
            if (kind == FileKind.Missing)
            {
                if (needed.TryGetValue(file, out string? why))
                {
                    errors.Add(new ContentError(file, "", $"missing; {why}"));
                }
                continue;
            }
            if (kind == FileKind.Directory)
            {
                errors.Add(new ContentError(file, "", "it is a folder, not a file"));
                continue;
            }
            // Any other file that cannot be read is named by the content check of every file already.
            byte[]? bytes = BoundedFile.TryReadAll(fullPath, Assets.MaxFileBytes, out _);
            string? problem = bytes == null ? null : IsFont(file) ? FontProblem(bytes) : PictureProblem(bytes);
            if (problem != null)
            {
                errors.Add(new ContentError(file, "", problem));
            }
        }
        return errors;
    }

    private static bool IsFont(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static bool IsPicture(string path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    private static string? PictureProblem(byte[] bytes)
    {
        if (PngChunks.Problem(bytes) is { } problem)
        {
            return problem;
        }
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes);
        bool valid = Raylib_cs.Raylib.IsImageValid(image);
        Raylib_cs.Raylib.UnloadImage(image);
        return valid ? null : "the drawing library cannot decode it as a picture";
    }

    private static unsafe string? FontProblem(byte[] bytes)
    {
        if (FontTables.Problem(bytes) is { } problem)
        {
            return problem;
        }
        // Small glyphs of every character the game draws: enough to find a font that parses but cannot draw.
        const int checkSize = 12;
        int[] codepoints = TextFaces.Codepoints();
        fixed (byte* data = bytes)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, checkSize, wanted, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return "the drawing library cannot read it as a font";
            }
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return null;
    }
}
