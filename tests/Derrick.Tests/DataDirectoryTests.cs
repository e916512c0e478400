/*
 * Checks how DataDirectory.Resolve picks, creates and reports the folder an application keeps its
 * data in. The platform and the environment lookup are passed in as arguments, so the Linux,
 * Windows and Mac rules can be checked on one machine without touching real variables. Successful
 * cases compare the returned path and then look for the folder on disk; failing ones check the
 * exception and what its message names. Folders are made under a temporary root that Dispose
 * deletes with its contents.
 */
namespace Derrick.Tests;

public sealed class DataDirectoryTests : IDisposable
{
    private const string AppName = "Gusher";

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees folders left by another.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("derrick-data-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    // Environment values are folders under the test's root, except those starting "./", passed as they are.
    [Theory]
    [InlineData(PlatformId.LinuxDesktop, "home", "xdg", null, "xdg/Gusher")]
    [InlineData(PlatformId.LinuxDesktop, "home", null, null, "home/.local/share/Gusher")]
    [InlineData(PlatformId.LinuxDesktop, "home", "", null, "home/.local/share/Gusher")]
    [InlineData(PlatformId.LinuxDesktop, "home", "./relative", null, "home/.local/share/Gusher")]
    [InlineData(PlatformId.WindowsDesktop, "home", "xdg", "local", "local/Gusher")]
    [InlineData(PlatformId.MacDesktop, "home", "xdg", "local", "home/Library/Application Support/Gusher")]
    public void Each_platform_uses_its_own_location_and_creates_it(
        PlatformId platform, string? home, string? xdg, string? localAppData, string expected)
    {
        // A null entry acts like an unset variable, while "" and "./relative" arrive unchanged to
        // show that neither counts as a usable location.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Rooted(home),
            ["XDG_DATA_HOME"] = Rooted(xdg),
            ["LOCALAPPDATA"] = Rooted(localAppData),
        };

        string resolved = DataDirectory.Resolve(AppName, null, platform, name => environment.GetValueOrDefault(name));

        // Splitting on '/' lets Path.Combine join with the separator of the running system:
        // "xdg/Gusher" becomes root, xdg, Gusher.
        Assert.Equal(Path.Combine([root, .. expected.Split('/')]), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void An_override_wins_is_made_absolute_and_never_consults_the_environment()
    {
        // Expressed relative to the current directory, so the absolute result below shows that
        // Resolve expanded it.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(root, "custom", "data"));

        // The lookup throws, so a single environment read would fail the test.
        string resolved = DataDirectory.Resolve(AppName, relative, PlatformId.LinuxDesktop,
            name => throw new InvalidOperationException($"looked up {name}"));

        Assert.Equal(Path.Combine(root, "custom", "data"), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Theory]
    [InlineData(PlatformId.LinuxDesktop, "HOME", null)]
    [InlineData(PlatformId.MacDesktop, "HOME", "./not-absolute")]
    [InlineData(PlatformId.WindowsDesktop, "LOCALAPPDATA", null)]
    [InlineData(PlatformId.WindowsDesktop, "LOCALAPPDATA", "")]
    public void A_missing_or_relative_location_says_which_variable_and_how_to_override(
        PlatformId platform, string variable, string? value)
    {
        // Only the variable under test has a value; a lookup of another name gets null, so no
        // fallback can rescue the call.
        var error = Assert.Throws<DataDirectoryException>(() =>
            DataDirectory.Resolve(AppName, null, platform, name => name == variable ? value : null));

        Assert.Contains(variable, error.Message);
        Assert.Contains("--data-dir", error.Message);
    }

    [Fact]
    public void A_directory_that_cannot_be_created_names_itself_in_the_error()
    {
        // A regular file stands where a parent folder is needed, so creating "data" beneath it
        // must fail.
        string file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "");
        string impossible = Path.Combine(file, "data");

        var error = Assert.Throws<DataDirectoryException>(() => DataDirectory.Resolve(AppName, impossible));

        Assert.Contains(impossible, error.Message);
        Assert.NotNull(error.InnerException);
    }

    [Fact]
    public void An_empty_override_is_an_error_not_the_current_directory()
    {
        Assert.Throws<DataDirectoryException>(() => DataDirectory.Resolve(AppName, "  "));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    public void An_application_name_that_is_not_one_folder_is_refused_before_anything_is_created(string name)
    {
        string home = Path.Combine(root, "home");

        // Each variable resolves to home, a usable location, so the name is the only thing left to
        // refuse. ThrowsAny also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => DataDirectory.Resolve(name, null, PlatformId.LinuxDesktop, _ => home));

        Assert.False(Directory.Exists(home));
    }

    /// <summary>
    /// Null, empty and "./" values must pass through untouched, since Path.Combine would turn them
    /// into valid absolute paths under root.
    /// </summary>
    private string? Rooted(string? value) =>
        value is null || value.Length == 0 || value.StartsWith("./", StringComparison.Ordinal)
            ? value
            : Path.Combine(root, value);
}
