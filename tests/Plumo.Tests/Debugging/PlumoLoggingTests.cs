/*
 * Checks that the logging settings are read from an asset in a content folder made for the test,
 * and what callers get when that asset is missing.
 */
using Derrick;
using Plumo.Tests.Utils;
using Plumo.Utils;

namespace Plumo.Tests.Debugging;

public sealed class PlumoLoggingTests
{
    [Fact]
    public void The_settings_come_from_their_resource_and_show_logs_writes_through_to_them()
    {
        using var content = new ContentFolder();
        content.WriteAsset(PlumoLogging.ResourcePath, typeof(PlumoLogging).FullName!, """{ "showLogs": false }""");
        using var host = new HeadlessHost(contentRoot: content.Root);

        // The JSON leaves out showDraws, which therefore keeps its default, true.
        Assert.Equal((false, true), (PlumoLogging.ShowLogs, PlumoLogging.Instance!.showDraws));
        PlumoLogging.ShowLogs = true;
        Assert.True(Assets.Load<PlumoLogging>(PlumoLogging.ResourcePath)!.showLogs);
    }

    [Fact]
    public void Missing_settings_are_reported_once_and_read_as_logs_off()
    {
        using var content = new ContentFolder();
        using var host = new HeadlessHost(contentRoot: content.Root);
        using var log = new LogCapture();

        // Setting, reading and asking for the instance all meet the missing asset, yet only one
        // warning may name its path.
        PlumoLogging.ShowLogs = true;
        Assert.False(PlumoLogging.ShowLogs);
        Assert.Null(PlumoLogging.Instance);
        Assert.Single(log.Warnings, w => w.Contains(PlumoLogging.ResourcePath, StringComparison.Ordinal));
    }
}
