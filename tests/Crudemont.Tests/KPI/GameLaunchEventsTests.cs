/*
 * Runs the game twice through GameProcess on one data directory and checks the launch events that
 * pile up in the events file.
 */
using Crudemont.Tests.Support;
using Plumo.Crudemont.Publisher;

namespace Crudemont.Tests.KPI;

public sealed class GameLaunchEventsTests
{
    [Fact]
    public void Each_start_of_the_game_records_its_launch_and_only_the_first_records_the_first_launch()
    {
        using var data = new TempDirectory();
        string events = data.File(PublisherSdk.EventsFileName);

        var first = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", data.Path]);
        Assert.Equal(0, first.ExitCode);
        Assert.Equal(["FirstTimeGameLaunched", "GameLaunched"], EventsFile.DesignNames(events).Where(IsLaunch));

        // The kept data directory makes this a restart: the first run's two names stay and one
        // GameLaunched is added.
        var second = GameProcess.Run(["--headless", "--frames", "10", "--data-dir", data.Path]);
        Assert.Equal(0, second.ExitCode);
        Assert.Equal(["FirstTimeGameLaunched", "GameLaunched", "GameLaunched"], EventsFile.DesignNames(events).Where(IsLaunch));
        Assert.Equal("", first.StandardError + second.StandardError);
    }

    /// <summary>
    /// Leaves out other design events a run may record.
    /// </summary>
    private static bool IsLaunch(string name) => name is "FirstTimeGameLaunched" or "GameLaunched";
}
