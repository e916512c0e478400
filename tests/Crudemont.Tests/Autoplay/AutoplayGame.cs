using Crudemont.Autoplay;
using Derrick;

namespace Crudemont.Tests.Autoplay;

/// <summary>The real game started headless on a data directory for the built-in player, and what a failed wait tells.</summary>
internal static class AutoplayGame
{
    public const int FramesPerMinute = 60 * 60;

    public static HeadlessHost Start(string dataDirectory)
    {
        var host = new HeadlessHost(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Headless, 0, null, dataDirectory), logToConsole: false));
        App.Start(host.Runtime);
        return host;
    }

    /// <summary><paramref name="what"/> went wrong, followed by the run's report so far.</summary>
    public static string Story(string what, PlayReport report)
    {
        var text = new StringWriter();
        report.WriteSummary(text);
        return what + "\n" + text;
    }
}
