namespace Derrick.Raylib.Tests.Support;

/// <summary>Content written for window tests: the game's fonts beside pictures painted for the checks.</summary>
internal static class WindowContent
{
    /// <summary>A Content folder in <paramref name="data"/> with the game's fonts and an empty Sprites folder; returns its path.</summary>
    public static string CreateWithFonts(TempDirectory data)
    {
        string root = data.File("Content");
        string fonts = Path.Combine(root, "Fonts");
        Directory.CreateDirectory(fonts);
        foreach (var file in Directory.GetFiles(Path.Combine(SourceTree.ShippedContent, "Fonts")))
        {
            File.Copy(file, Path.Combine(fonts, Path.GetFileName(file)));
        }
        Directory.CreateDirectory(Path.Combine(root, "Sprites"));
        return root;
    }

    /// <summary>Writes a picture whose every pixel comes from <paramref name="colourAt"/> (column, row from the top).</summary>
    public static void Paint(string path, int width, int height, Func<int, int, Raylib_cs.Color> colourAt)
    {
        var image = Raylib_cs.Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Raylib_cs.Raylib.ImageDrawPixel(ref image, x, y, colourAt(x, y));
            }
        }
        Save(image, path);
    }

    /// <summary>Writes <paramref name="image"/> as a PNG and frees it.</summary>
    public static void Save(Raylib_cs.Image image, string path)
    {
        Assert.True(Raylib_cs.Raylib.ExportImage(image, path), $"could not write {path}");
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
