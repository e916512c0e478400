/*
 * Covers the autoplay options at three depths: parsing alone, refusal through the whole command,
 * and a real run. Accepted lines go to `CommandLine.Parse` and are compared by their resulting
 * options. Refused lines and the run go through `App.Execute` with string writers, so exit code
 * and printed text are checked too. The run plays two minutes of game time in a temporary
 * directory, then its CSV files and chart are read back from disk.
 */
using Crudemont.Autoplay;
using ReadBack = Derrick.Raylib.Tests.Support.PngImage;

namespace Crudemont.Tests.Autoplay;

/// <summary>The autoplay options of the command line, and a short headless run that prints and writes its report.</summary>
public sealed class AutoplayCommandTests
{
    /// <summary>
    /// The default minutes appear only for headless autoplay without `--frames`; windowed play, a
    /// frame count or a screenshot leaves them null. A report directory is accepted both after a
    /// space and after an equals sign.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", RunMode.Play, 0, null, null)]
    [InlineData("--headless --autoplay", RunMode.Headless, 0, CommandLine.DefaultAutoplayMinutes, null)]
    [InlineData("--headless --autoplay --minutes 2.5 --report out", RunMode.Headless, 0, 2.5, "out")]
    [InlineData("--autoplay --headless --frames 100", RunMode.Headless, 100, null, null)]
    [InlineData("--screenshot s.png --autoplay --report=r", RunMode.Screenshot, CommandLine.DefaultScreenshotFrames, null, "r")]
    public void Autoplay_command_lines_give_their_options(string commandLine, RunMode mode, int frames, double? minutes, string? report)
    {
        var result = CommandLine.Parse(commandLine.Split(' '));

        Assert.True(result.IsValid, result.Error);
        var options = result.Options!;
        Assert.Equal((mode, frames, true, minutes, report), (options.Mode, options.Frames, options.Autoplay, options.Minutes, options.ReportDir));
    }

    /// <summary>
    /// The minutes rows pin both the range and the notation: 0 and 2000 fall outside it, while 1e3
    /// is refused although 1000 would lie within the limit of 1440.
    /// </summary>
    [Theory]
    [InlineData("--minutes 5", "--minutes only goes with --headless --autoplay")]
    [InlineData("--headless --frames 5 --minutes 5", "--minutes only goes with --headless --autoplay")]
    [InlineData("--headless --autoplay --minutes 0", "above 0 and at most 1440, not '0'")]
    [InlineData("--headless --autoplay --minutes -3", "not '-3'")]
    [InlineData("--headless --autoplay --minutes 1e3", "not '1e3'")]
    [InlineData("--headless --autoplay --minutes 2000", "not '2000'")]
    [InlineData("--headless --autoplay --minutes", "--minutes needs a number of minutes")]
    [InlineData("--headless --autoplay --minutes 5 --frames 9", "--minutes and --frames cannot be used together")]
    [InlineData("--report r", "--report only goes with --autoplay")]
    [InlineData("--autoplay --report", "--report needs a directory")]
    [InlineData("--autoplay=yes", "--autoplay takes no value")]
    public void Bad_autoplay_command_lines_are_refused_with_the_reason(string commandLine, string expected)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int exitCode = App.Execute(commandLine.Split(' '), output, errors);

        Assert.Equal(ExitCode.Usage, exitCode);
        // Only a fragment has to appear, so the wording around it can change without breaking the
        // rows.
        Assert.Contains(expected, errors.ToString());
    }

    [Fact]
    public void A_headless_autoplay_run_prints_its_report_and_writes_the_csv_files_and_the_chart()
    {
        using var data = new TempDirectory();
        string reportDir = data.File("report");
        var output = new StringWriter();
        var errors = new StringWriter();

        int exitCode = App.Execute(["--headless", "--autoplay", "--minutes", "2", "--data-dir", data.Path, "--report", reportDir], output, errors);

        Assert.True(exitCode == ExitCode.Success, errors.ToString());
        string printed = output.ToString();
        Assert.Contains("Autoplay report (02:00 of game time)", printed);
        Assert.Contains("tutorial done", printed);
        Assert.Contains("city level 1", printed);

        var purchases = File.ReadAllLines(Path.Combine(reportDir, "purchases.csv"));
        Assert.Equal("seconds,what,money_after", purchases[0]);
        // The commas on both sides match the whole column, so "city level 10" would not pass for
        // level 1.
        Assert.Contains(purchases, line => line.Contains(",city level 1,", StringComparison.Ordinal));
        // The count below leaves out the header line. 120 seconds at one sample per ten give 12,
        // or 13 with one at each end; the lower bound of 10 leaves room for a late first sample.
        var money = File.ReadAllLines(Path.Combine(reportDir, "money.csv"));
        // A sample every ten seconds of the two minutes, from when the field came up.
        Assert.InRange(money.Length - 1, 10, 13);

        // Read back with a reader of our tests, not the writer's own code.
        var chart = ReadBack.Read(Path.Combine(reportDir, "money.png"));
        Assert.Equal(MoneyChart.Width, chart.Width);
        int line = 0;
        int ticks = 0;
        for (int y = 0; y < chart.Height; y++)
        {
            for (int x = 0; x < chart.Width; x++)
            {
                // Colours must match exactly, so a blended pixel counts for neither total.
                line += chart[x, y] == MoneyChart.MoneyLine ? 1 : 0;
                ticks += chart[x, y] == MoneyChart.PurchaseTick ? 1 : 0;
            }
        }
        // Half the chart's width in pixels shows that a line was drawn across it, not just a dot
        // or a legend mark.
        Assert.True(line > MoneyChart.Width / 2, $"only {line} pixels of the money line");
        // Counts pixels, not purchases: one tick several pixels tall adds that many.
        Assert.True(ticks >= 10, $"only {ticks} pixels of purchase ticks");
    }
}
