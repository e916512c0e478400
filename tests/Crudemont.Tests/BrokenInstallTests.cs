/*
 * Starts the built game as a separate process on an installation broken in one way, and checks its
 * exit code, its error text and that the data directory stays as it was. The BrokenInstall fixture
 * does the slow work once: it copies the program without its content and plays twice to fill a
 * data directory. Each case then restores the content, breaks it in Break, which is keyed by the
 * case's own description, and compares snapshots from before and after the start. Restoring has to
 * come first, because the cases share one installation folder.
 */
using Crudemont.Tests.Durability;
using Crudemont.Tests.Support;
using Derrick;

namespace Crudemont.Tests;

/// <summary>
/// A copy of the built game whose content folder each test replaces and breaks, and a data directory that two
/// real runs filled (settings, save file, events, this run's and the previous run's log).
/// </summary>
public sealed class BrokenInstall : IDisposable
{
    private readonly TempDirectory root = new();

    /// <summary>
    /// The content folder is left out here because RestoreContent supplies it for each case. For
    /// the same reason the two runs below do not name the copied assembly: the copy has no content
    /// yet.
    /// </summary>
    public BrokenInstall()
    {
        string built = Path.GetDirectoryName(GameProcess.GameAssembly)!;
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(built, file);
            // The separator in the prefix limits the match to the folder itself:
            // "Content/Fonts/Regular.ttf" is skipped, while a file beside it called "Contents.txt"
            // would still be copied.
            if (!relative.StartsWith("Content" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Copy(file, Path.Combine(Installation, relative));
            }
        }
        // One run is not enough: Snapshot demands a log-previous.txt, and that needs a run before
        // the last one.
        for (int run = 0; run < 2; run++)
        {
            var played = GameProcess.Run(["--headless", "--frames", "120", "--scene", "Field", "--data-dir", PlayedData]);
            Assert.True(played.ExitCode == ExitCode.Success, played.StandardError);
        }
    }

    public string Installation => root.File("game");

    public string Content => Path.Combine(Installation, "Content");

    /// <summary>
    /// Holds because the copy starts at the assembly's own folder and keeps relative paths, which
    /// puts the assembly at the top of the installation.
    /// </summary>
    public string GameAssembly => Path.Combine(Installation, Path.GetFileName(GameProcess.GameAssembly));

    public string PlayedData => root.File("played");

    /// <summary>A fresh, whole copy of the shipped content in the installation.</summary>
    public void RestoreContent()
    {
        // The old folder goes completely, since Copy does not overwrite and the last case may have
        // left a pipe, a link or a folder in a file's place. It may also be gone already, when the
        // last case removed it.
        if (Directory.Exists(Content))
        {
            Directory.Delete(Content, recursive: true);
        }
        foreach (string file in Directory.EnumerateFiles(App.ContentRoot, "*", SearchOption.AllDirectories))
        {
            Copy(file, Path.Combine(Content, Path.GetRelativePath(App.ContentRoot, file)));
        }
    }

    /// <summary>Copies the played data directory into <paramref name="directory"/> for one start.</summary>
    public void CopyPlayedDataTo(string directory)
    {
        // The target must not hold these files yet, or Copy throws; the test passes a new
        // temporary directory.
        foreach (string file in Directory.EnumerateFiles(PlayedData, "*", SearchOption.AllDirectories))
        {
            Copy(file, Path.Combine(directory, Path.GetRelativePath(PlayedData, file)));
        }
    }

    public void Dispose() => root.Dispose();

    private static void Copy(string from, string to)
    {
        // File.Copy does not create missing folders, so the target's parent is made first;
        // CreateDirectory does nothing if it exists. An existing target file makes File.Copy
        // throw.
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to);
    }
}

/// <summary>
/// Receives the one BrokenInstall that xUnit builds for the class. The cases can rewrite its
/// content folder in turn because xUnit does not run tests of one class in parallel.
/// </summary>
public sealed class BrokenInstallTests(BrokenInstall install) : IClassFixture<BrokenInstall>
{
    private const string Settings = "Scriptables/GameSettingsSO.json";

    /// <summary>
    /// The first string selects the damage in Break and has to match a case there, by its full text
    /// or by its ending. The second only has to occur somewhere in the error output, so it may stop
    /// mid-message: "Fonts/Bold.ttf: its '" leaves open which table is reported.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        // what is wrong with the installation, what the one error names
        { "the content folder is missing", "Content: the content folder is missing" },
        { "the game settings are deleted", $"{Settings}: missing; the game cannot run without this GameSettings" },
        { "the game settings are damaged", $"{Settings}: malformed JSON" },
        { "the game settings are another asset", $"{Settings}: type: a GameSettings expected, found Currency" },
        { "the game settings are a pipe", $"{Settings}: the file cannot be read: it is a FIFO, not a regular file" },
        { "a font is above the size limit", "Fonts/Regular.ttf: it is 9 MiB, above the limit of 8 MiB" },
        { "the game settings are Latin-1 text", $"{Settings}: not UTF-8 text: an invalid byte sequence at line " },
        { "the regular font is deleted", "Fonts/Regular.ttf: missing; all text is drawn with this font" },
        { "the bold font is cut short", "Fonts/Bold.ttf: its '" },
        { "the regular font has a changed byte", "Fonts/Regular.ttf: its 'glyf' table is damaged (its checksum does not match)" },
        { "the regular font is a pipe", "Fonts/Regular.ttf: it is a FIFO, not a regular file" },
        { "the regular font is a link to a device", "Fonts/Regular.ttf: it is a character device, not a regular file" },
        { "the regular font is a folder", "Fonts/Regular.ttf: it is a folder, not a file" },
        { "a sprite's picture is deleted", "Sprites/Coin.png: missing; the picture of sprite 'Sprites/Coin'" },
        { "a sprite's picture has a changed byte", "Sprites/Coin.png: its IDAT chunk is damaged" },
        { "a sprite's picture is a pipe", "Sprites/Coin.png: it is a FIFO, not a regular file" },
        { "a sprite's picture is a link to a device", "Sprites/Coin.png: it is a character device, not a regular file" },
        { "a sprite's picture is a folder", "Sprites/Coin.png: it is a folder, not a file" },
        { "the worker names are deleted", "Names/WorkerNames.json: missing; the game cannot run without this WorkerNames" },
        { "the worker names are damaged", "Names/WorkerNames.json: malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_installation_exits_1_naming_the_file_and_leaves_every_byte_of_the_data_directory_alone(string breakage, string named)
    {
        install.RestoreContent();
        Break(breakage);
        using var data = new TempDirectory();
        string dataDir = data.Path;
        install.CopyPlayedDataTo(dataDir);
        // Taken after the copy and before the start, so a difference later can only arise while
        // the game runs.
        var before = Snapshot(dataDir);

        // The short timeout matters for the pipes and devices: reading a pipe nobody writes to
        // would block, and an endless device would never reach its end.
        var result = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", dataDir],
            timeout: TimeSpan.FromSeconds(10), gameAssembly: install.GameAssembly);

        Assert.Equal(ExitCode.Failure, result.ExitCode);
        // The one error is the whole report (a template reading the broken asset may have logged it as well).
        Assert.Contains("Crudemont: The content has 1 error", result.StandardError);
        Assert.Contains(named, result.StandardError);
        Assert.Equal(before, Snapshot(dataDir));
    }

    /// <summary>
    /// The cases are tried from top to bottom, full descriptions mixed with guarded patterns that
    /// look only at the ending. A new description with one of those endings is therefore caught by
    /// the pattern unless its own case stands above it or the guard excludes it.
    /// </summary>
    private void Break(string breakage)
    {
        string settings = Path.Combine(install.Content, Settings);
        string font = Path.Combine(install.Content, "Fonts/Regular.ttf");
        string picture = Path.Combine(install.Content, "Sprites/Coin.png");
        switch (breakage)
        {
            case "the game settings are Latin-1 text":
                // A comment in the old single-byte encoding before the closing brace.
                byte[] text = File.ReadAllBytes(settings);
                // The last closing brace ends the root object, so the inserted comment lands
                // inside the object and after its last member.
                int end = Array.LastIndexOf(text, (byte)'}');
                // In UTF-8 the byte 0xE9 opens a three-byte sequence, and the newline after it
                // cannot continue one, so the text is invalid. The newline also ends the comment,
                // which keeps the closing brace out of it.
                File.WriteAllBytes(settings, [.. text[..end], .. "// caf"u8, 0xE9, (byte)'\n', .. text[end..]]);
                break;
            case "the regular font is deleted":
                File.Delete(font);
                break;
            case "the bold font is cut short":
                string bold = Path.Combine(install.Content, "Fonts/Bold.ttf");
                // The range throws if the font is shorter than 300,000 bytes, so the shipped file
                // has to be longer than that for the cut to work.
                File.WriteAllBytes(bold, File.ReadAllBytes(bold)[..300_000]);
                break;
            case "the regular font has a changed byte":
                // In the middle of the file: in the outlines of the font, in the pixels of the picture.
                FlipMiddleByte(font);
                break;
            case "a sprite's picture is deleted":
                File.Delete(picture);
                break;
            case "a sprite's picture has a changed byte":
                FlipMiddleByte(picture);
                break;
            case "the worker names are deleted":
                File.Delete(Path.Combine(install.Content, "Names/WorkerNames.json"));
                break;
            case "the worker names are damaged":
                string names = Path.Combine(install.Content, "Names/WorkerNames.json");
                // The first 100 characters stop before the JSON is closed, which makes it
                // malformed; a file shorter than that would throw here.
                File.WriteAllText(names, File.ReadAllText(names)[..100]);
                break;
            // The settings pipe is excluded because FontOrPicture knows only two files and would
            // put the pipe in the sprite's place; that description has its own case further down.
            case var _ when breakage.EndsWith(" a pipe", StringComparison.Ordinal) && breakage != "the game settings are a pipe":
                File.Delete(FontOrPicture(breakage));
                HostileFiles.Pipe(FontOrPicture(breakage));
                break;
            case var _ when breakage.EndsWith(" a link to a device", StringComparison.Ordinal):
                File.Delete(FontOrPicture(breakage));
                HostileFiles.EndlessZeros(FontOrPicture(breakage));
                break;
            // "a sprite's picture is a folder" deletes Sprites/Coin.png and creates a directory of
            // that name.
            case var _ when breakage.EndsWith(" a folder", StringComparison.Ordinal):
                File.Delete(FontOrPicture(breakage));
                Directory.CreateDirectory(FontOrPicture(breakage));
                break;
            case "the content folder is missing":
                Directory.Delete(install.Content, recursive: true);
                break;
            case "the game settings are deleted":
                File.Delete(settings);
                break;
            case "the game settings are damaged":
                File.WriteAllText(settings, File.ReadAllText(settings)[..40]);
                break;
            case "the game settings are another asset":
                // Money.json is a valid asset, so it parses and only the check of its type can
                // reject it, hence the expected "found Currency".
                File.Copy(Path.Combine(install.Content, "Currencies/Money.json"), settings, overwrite: true);
                break;
            case "the game settings are a pipe":
                File.Delete(settings);
                HostileFiles.Pipe(settings);
                break;
            case "a font is above the size limit":
                // 9 * 1024 * 1024 is 9,437,184 bytes, one MiB over the limit that the expected
                // message names.
                HostileFiles.Sparse(font, 9 * 1024 * 1024);
                break;
            // A description without a case fails here instead of starting the game on an intact
            // installation.
            default:
                throw new ArgumentException($"No breakage '{breakage}'.", nameof(breakage));
        }
    }

    /// <summary>
    /// A description that does not start with "the regular font" means the sprite, so damage to a
    /// third file needs a case of its own.
    /// </summary>
    private string FontOrPicture(string breakage) =>
        Path.Combine(install.Content, breakage.StartsWith("the regular font", StringComparison.Ordinal) ? "Fonts/Regular.ttf" : "Sprites/Coin.png");

    private static void FlipMiddleByte(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        // XOR with a single bit set changes the byte whatever its value, 0x00 to 0x10 or 0x10 to
        // 0x00, and leaves the file's length alone.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>The played data directory as it lies on disk, which must hold the settings and both runs' logs.</summary>
    private static List<string> Snapshot(string directory)
    {
        // The two checks below keep the comparison from passing on two empty lists. The space
        // after each name ends it, so "settings.json.bak" would not count as the settings.
        var entries = DataSnapshot.Of(directory);
        Assert.Contains(entries, e => e.StartsWith("settings.json ", StringComparison.Ordinal));
        Assert.Contains(entries, e => e.StartsWith("log-previous.txt ", StringComparison.Ordinal));
        return entries;
    }
}
