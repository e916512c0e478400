/*
 * Checks the game's command line at two depths. Most tests give CommandLine.Parse an argument
 * array and compare the options it returns; the others call App.Execute with string writers in
 * place of the console and check the exit code and what landed on each writer. Theory rows hold
 * the command line as one string, which Split turns into arguments. A refused line must come back
 * from App.Execute as the usage exit code with the problem printed ahead of the usage text.
 */
using Derrick;

namespace Crudemont.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Cuts at spaces and drops empty pieces, so "" becomes an empty array and not one empty
    /// argument. A row therefore can't express a value that is empty or contains a space: "--scene
    /// Field 2" would arrive as three arguments.
    /// </summary>
    private static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The rows pin order and precedence as well as values. Options may come in any order, and a
    /// value may follow a space or an equals sign. Help and version win over a run mode and drop
    /// its numbers: "--headless --version --frames 3" must give Version with 0 frames. A screenshot
    /// without --frames takes the default count, and ".PNG" is accepted like ".png".
    /// </summary>
    [Theory]
    [InlineData("", RunMode.Play, 0, null, null)]
    [InlineData("--data-dir /tmp/saves", RunMode.Play, 0, null, "/tmp/saves")]
    [InlineData("--headless --frames 600", RunMode.Headless, 600, null, null)]
    [InlineData("--frames 5 --data-dir d --headless", RunMode.Headless, 5, null, "d")]
    [InlineData("--headless --frames=7 --data-dir=/d", RunMode.Headless, 7, null, "/d")]
    [InlineData("--screenshot out.png --frames 30", RunMode.Screenshot, 30, "out.png", null)]
    [InlineData("--screenshot shots/field.PNG", RunMode.Screenshot, CommandLine.DefaultScreenshotFrames, "shots/field.PNG", null)]
    [InlineData("--help", RunMode.Help, 0, null, null)]
    [InlineData("-h", RunMode.Help, 0, null, null)]
    [InlineData("--headless --help", RunMode.Help, 0, null, null)]
    [InlineData("--version", RunMode.Version, 0, null, null)]
    [InlineData("--headless --version --frames 3", RunMode.Version, 0, null, null)]
    [InlineData("--scene Showcase", RunMode.Play, 0, null, null, "Showcase")]
    [InlineData("--screenshot s.png --scene=Showcase", RunMode.Screenshot, CommandLine.DefaultScreenshotFrames, "s.png", null, "Showcase")]
    [InlineData("--debug", RunMode.Play, 0, null, null, null, true)]
    [InlineData("--headless --debug --frames 3", RunMode.Headless, 3, null, null, null, true)]
    [InlineData("--scene Field --debug --screenshot s.png", RunMode.Screenshot, CommandLine.DefaultScreenshotFrames, "s.png", null, "Field", true)]
    public void Valid_command_lines_give_their_options(string commandLine, RunMode mode, int frames, string? screenshot, string? dataDir, string? scene = null, bool debug = false)
    {
        var result = CommandLine.Parse(Split(commandLine));

        // The parser's own message is passed along, so a failing row shows why its line was
        // refused.
        Assert.True(result.IsValid, result.Error);
        // Compares the whole options value at once. Parameters not passed here keep their
        // defaults, so a row also fails if parsing sets something its line never asked for.
        Assert.Equal(new CommandLineOptions(mode, frames, screenshot, dataDir, scene, Debug: debug), result.Options);
    }

    /// <summary>
    /// Each row pairs a refused line with a fragment of its message. An option is not swallowed as
    /// the value of the one before it: "--data-dir --headless --frames 1" must complain about the
    /// missing directory. For sizes, 319x720 and 1280x179 are each one short of the 320x180 that
    /// the window test accepts.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("stray", "Unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a number")]
    [InlineData("--headless --frames abc", "not 'abc'")]
    [InlineData("--headless --frames -1", "not '-1'")]
    [InlineData("--headless --frames 0", "not '0'")]
    [InlineData("--headless --frames 1.5", "not '1.5'")]
    [InlineData("--headless --frames +5", "not '+5'")]
    [InlineData("--headless --frames 99999999999", "not '99999999999'")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--frames 10", "--frames only goes with --headless or --screenshot")]
    [InlineData("--screenshot", "--screenshot needs the PNG file")]
    [InlineData("--screenshot --frames 3", "--screenshot needs the PNG file")]
    [InlineData("--screenshot out.txt", "ending in .png")]
    [InlineData("--headless --frames 3 --screenshot a.png", "cannot be used together")]
    [InlineData("--data-dir", "--data-dir needs a directory")]
    [InlineData("--data-dir --headless --frames 1", "--data-dir needs a directory")]
    [InlineData("--headless --headless --frames 1", "--headless is given more than once")]
    [InlineData("--headless --frames 1 --frames 2", "--frames is given more than once")]
    [InlineData("--headless=yes --frames 1", "--headless takes no value")]
    [InlineData("--help=me", "--help takes no value")]
    [InlineData("--debug=on", "--debug takes no value")]
    [InlineData("--debug --debug", "--debug is given more than once")]
    [InlineData("--scene", "--scene needs the name of a scene")]
    [InlineData("--window", "--window needs a size")]
    [InlineData("--window 540", "not '540'")]
    [InlineData("--window 540x", "not '540x'")]
    [InlineData("--window x960", "not 'x960'")]
    [InlineData("--window 540x960x2", "not '540x960x2'")]
    [InlineData("--window -540x960", "not '-540x960'")]
    [InlineData("--window 319x720", "not '319x720'")]
    [InlineData("--window 1280x179", "not '1280x179'")]
    [InlineData("--window 99999x720", "not '99999x720'")]
    [InlineData("--window 1280*720", "not '1280*720'")]
    [InlineData("--headless --frames 1 --window 640x480", "--headless and --window cannot be used together")]
    [InlineData("--quality", "--quality needs auto, high or low.")]
    [InlineData("--quality ultra", "not 'ultra'")]
    [InlineData("--quality 1", "not '1'")]
    [InlineData("--headless --frames 1 --quality low", "--headless and --quality cannot be used together")]
    [InlineData("--scene Nowhere", "There is no scene 'Nowhere'; the scenes are Splash, Field Loader, Field, Field 2, Showcase")]
    public void Bad_command_lines_exit_with_2_and_print_the_problem_and_the_usage(string commandLine, string expected)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        // Goes through App.Execute and not the parser, because the exit code and the choice of
        // writer are decided there.
        int exitCode = App.Execute(Split(commandLine), output, errors);

        Assert.Equal(ExitCode.Usage, exitCode);
        string printed = errors.ToString();
        // Only the first printed line is searched. The usage text that follows names options too,
        // so a search of everything could succeed without the problem being reported.
        Assert.Contains(expected, printed.Split('\n')[0]);
        Assert.Contains(CommandLine.Usage, printed);
        // A refused line leaves standard output empty, so a caller reading that stream gets no
        // stray text.
        Assert.Equal("", output.ToString());
    }

    /// <summary>
    /// Covers both value forms and a capital X as the separator. 320x180 is the edge case: one less
    /// in either direction is refused by the rows for bad command lines.
    /// </summary>
    [Theory]
    [InlineData("--window 540x960", RunMode.Play, 540, 960)]
    [InlineData("--screenshot s.png --window=1280X720", RunMode.Screenshot, 1280, 720)]
    [InlineData("--window 320x180", RunMode.Play, 320, 180)]
    public void The_window_size_is_read_for_play_and_screenshots(string commandLine, RunMode mode, int width, int height)
    {
        var result = CommandLine.Parse(Split(commandLine));

        Assert.True(result.IsValid, result.Error);
        // Options is read as non-null only after IsValid has been asserted; with the checks
        // swapped, a refused line would fail on a null reference and hide the parser's message.
        Assert.Equal(mode, result.Options!.Mode);
        Assert.Equal(new WindowSize(width, height), result.Options.WindowSize);
    }

    /// <summary>
    /// Without the option the quality is null, which stays distinct from an explicit Auto. Names
    /// match in any case, but a number does not stand in for a name: "--quality 1" is among the
    /// refused lines.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--quality low", QualitySetting.Low)]
    [InlineData("--screenshot s.png --quality=HIGH", QualitySetting.High)]
    [InlineData("--quality Auto", QualitySetting.Auto)]
    public void The_quality_for_one_run_is_read_by_name_in_any_case(string commandLine, QualitySetting? expected)
    {
        var result = CommandLine.Parse(Split(commandLine));

        Assert.True(result.IsValid, result.Error);
        Assert.Equal(expected, result.Options!.Quality);
    }

    /// <summary>
    /// The arrays are written out because Split would drop an empty argument, leaving just
    /// "--data-dir", which is the different case of a value that isn't there at all.
    /// </summary>
    [Fact]
    public void An_empty_value_counts_as_missing()
    {
        Assert.Contains("--data-dir needs a directory", CommandLine.Parse(["--data-dir", ""]).Error);
        Assert.Contains("--screenshot needs the PNG file", CommandLine.Parse(["--screenshot="]).Error);
    }

    [Fact]
    public void Help_prints_the_usage_on_standard_output_and_exits_with_0()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int exitCode = App.Execute(["--help"], output, errors);

        Assert.Equal(ExitCode.Success, exitCode);
        // Exact equality: help prints the usage text and adds nothing, not even a line end of its
        // own.
        Assert.Equal(CommandLine.Usage, output.ToString());
        Assert.Equal("", errors.ToString());
        // The list is kept by hand, so an option is guaranteed a place in the usage only if it is
        // named here.
        foreach (var option in new[] { "--headless", "--screenshot FILE", "--frames N", "--data-dir DIR", "--window WxH", "--help" })
        {
            Assert.Contains(option, CommandLine.Usage);
        }
    }

    [Fact]
    public void Version_prints_the_name_and_the_built_version_and_exits_with_0()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int exitCode = App.Execute(["--version"], output, errors);

        Assert.Equal(ExitCode.Success, exitCode);
        // The expected number is read from the build properties when the test runs, so raising the
        // version needs no edit here. The lookup wants exactly one Version element and throws on
        // none or several.
        Assert.Equal($"Crudemont {VersionInBuildProps()}{Environment.NewLine}", output.ToString());
        Assert.Equal("", errors.ToString());
    }

    // The one place the version is kept; what the game prints has to come from there.
    private static string VersionInBuildProps() =>
        System.Xml.Linq.XDocument.Load(Path.Combine(Derrick.Testing.SourceTree.Root, "Directory.Build.props")).Descendants("Version").Single().Value;
}
