using System.Globalization;
using System.Text;
using System.Text.Json;
using Crudemont.CrashRig;

namespace Crudemont.Tests.Durability;

/// <summary>
/// The real game, played by the crash rig's built-in player on one data directory, killed with SIGKILL again and
/// again: during its start, right after purchases and at random moments of play, and started again each time,
/// and in the last round played on through every station until the whole field is open. After every
/// kill the files on disk must hold a frame the rig saw complete, no older than the promised window, with no
/// worker lost and every barrel accounted for. Some rounds the rig kills itself in the middle of a commit, with
/// the settings file renamed to its backup and the new one not yet in: the backup must hold that frame, and the
/// next start must play on from it.
/// </summary>
public sealed class CrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 25;
    private const int Seed = 16;
    // The settings file is replaced a few times a second: a kill between renames comes within ten seconds of play.
    private const int MostCommitsBeforeKill = 40;

    // How much play a crash may cost at most: the frames whose commit was still on its way to the disk.
    private static readonly TimeSpan LossWindow = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan MostPlayBeforeKill = TimeSpan.FromSeconds(1.5);
    private static readonly TimeSpan MostDelayAfterPurchase = TimeSpan.FromMilliseconds(5);
    // A run that has bought nothing by then is killed anyway, and counted as killed in play.
    private static readonly TimeSpan MostWaitForPurchase = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    // Headless play runs far faster than real time; the rest of the game is a few minutes of it at most.
    private static readonly TimeSpan MostWaitForTheEnd = TimeSpan.FromSeconds(100);

    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void Killed_at_any_moment_the_game_comes_back_with_the_progress_of_a_completed_frame()
    {
        var random = new Random(Seed);
        // Its own sequence, so the other rounds are the same as without the kills between renames.
        var commits = new Random(Seed);
        var failures = new List<string>();
        var killsBy = new Dictionary<KillMoment, int>();
        List<TrackedKey>? keys = null;
        var longestStart = TimeSpan.Zero;
        var restoreTakes = TimeSpan.FromMilliseconds(300);

        var moments = Moments();
        for (int round = 0; round < moments.Count; round++)
        {
            var moment = moments[round];
            var before = SettingsFile.ReadGeneration(SettingsPath);
            using var rig = new RigProcess(data.Path, moment == KillMoment.BetweenRenames ? commits.Next(1, MostCommitsBeforeKill) : null);
            var starting = rig.WaitForLine(line => line == RigLine.Starting, StartTimeout)
                ?? throw new InvalidOperationException($"round {round}: the rig did not start: {rig.StandardError}");
            if (moment == KillMoment.DuringRestore)
            {
                rig.PlayFor(restoreTakes * random.NextDouble());
            }
            else if (moment == KillMoment.BetweenRenames)
            {
                if (rig.WaitForLine(line => line == RigLine.BetweenRenames, StartTimeout) == null)
                {
                    failures.Add($"round {round}: the rig never reached the commit it was to die in: {rig.StandardError}");
                }
                else if (File.Exists(SettingsPath) || !File.Exists(data.File("settings.backup.json")))
                {
                    failures.Add($"round {round}: killed between the renames, yet the settings file is there or its backup is not");
                }
            }
            else
            {
                var restored = rig.WaitForLine(line => line == RigLine.Restored, StartTimeout)
                    ?? throw new InvalidOperationException($"round {round}: the field never restored: {rig.StandardError}");
                restoreTakes = restored.At - starting.At;
                longestStart = restoreTakes > longestStart ? restoreTakes : longestStart;
                // A field the earlier rounds played out is open before its restore is over.
                if (moment == KillMoment.AfterTheEnd && !rig.Lines.Any(line => line.Text == RigLine.Open)
                    && rig.WaitForLine(line => line == RigLine.Open, MostWaitForTheEnd) == null)
                {
                    failures.Add($"round {round}: the player did not open the whole field within {MostWaitForTheEnd.TotalSeconds} s: {rig.StandardError}");
                }
                if (moment == KillMoment.AfterPurchase && rig.WaitForLine(line => line.StartsWith(RigLine.Purchase, StringComparison.Ordinal), MostWaitForPurchase) == null)
                {
                    moment = KillMoment.DuringPlay;
                }
                rig.PlayFor((moment == KillMoment.AfterPurchase ? MostDelayAfterPurchase : MostPlayBeforeKill) * random.NextDouble());
            }
            var killedAt = rig.Kill();
            killsBy[moment] = killsBy.GetValueOrDefault(moment) + 1;

            keys ??= KeysOf(rig.Lines);
            if (keys == null)
            {
                throw new InvalidOperationException($"round {round}: the rig never named the field's entries: {rig.StandardError}");
            }
            if (KeysOf(rig.Lines) is { } named && !named.SequenceEqual(keys))
            {
                failures.Add($"round {round}: the field's entries moved between runs: {RigLine.FormatKeys(named)}");
            }
            string? problem = Check(keys, before, rig.Lines, killedAt);
            if (problem != null)
            {
                failures.Add($"round {round} (killed {moment}, {Milliseconds(killedAt - starting.At)} ms after the start): {problem}");
            }
        }

        output.WriteLine($"{moments.Count} kills: {string.Join(", ", killsBy.Select(pair => $"{pair.Value} {pair.Key}"))}; "
            + $"{failures.Count} lost or damaged progress; longest start {Milliseconds(longestStart)} ms");
        output.WriteLine($"final state: {SettingsFile.Read(SettingsPath).Digest(keys!)}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // The first round learns the field's entries, which every later one checks against; the last plays the field
    // out. After every fourth round, one more where the rig dies between the renames of a commit.
    private static List<KillMoment> Moments()
    {
        var moments = new List<KillMoment>();
        for (int round = 0; round < Kills; round++)
        {
            moments.Add(round == 0 ? KillMoment.DuringPlay : round == Kills - 1 ? KillMoment.AfterTheEnd : (KillMoment)(round % 3));
            if (round % 4 == 3)
            {
                moments.Add(KillMoment.BetweenRenames);
            }
        }
        return moments;
    }

    private string SettingsPath => data.File("settings.json");

    /// <summary>What is wrong with the files after a kill, or null.</summary>
    private string? Check(IReadOnlyList<TrackedKey> keys, SettingsFile before, IReadOnlyList<TimedLine> lines, TimeSpan killedAt)
    {
        SettingsFile after;
        try
        {
            after = SettingsFile.ReadGeneration(SettingsPath);
            SaveFile.MustParse(data.File("SaveGame.json"));
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or KeyNotFoundException
            or System.Runtime.Serialization.SerializationException or EndOfStreamException or IOException)
        {
            return $"a file does not parse: {exception.Message}";
        }

        string start = before.Digest(keys);
        var (workersAtStart, barrelsAtStart) = ProgressDigest.Holdings(start);
        // Until the first frame's record, what was on disk at the start is what the run holds.
        var frames = new List<(TimeSpan At, int Made, int Sold, string Digest)> { (TimeSpan.MinValue, 0, 0, start) };
        foreach (var line in lines)
        {
            if (RigLine.TryParseState(line.Text, out int made, out int sold, out string digest))
            {
                frames.Add((line.At, made, sold, digest));
            }
        }

        var problems = new StringBuilder();
        foreach (var frame in frames)
        {
            var (workers, barrels) = ProgressDigest.Holdings(frame.Digest);
            if (workers < workersAtStart || barrels != barrelsAtStart + frame.Made - frame.Sold)
            {
                problems.Append($"a frame left {workers} workers and {barrels} barrels in the store, where {workersAtStart} workers at least "
                    + $"and {barrelsAtStart} + {frame.Made} made - {frame.Sold} sold barrels belong: {frame.Digest}; ");
                break;
            }
        }

        string found = after.Digest(keys);
        bool matched = false;
        for (int i = 0; i < frames.Count; i++)
        {
            bool recent = i == frames.Count - 1 || frames[i + 1].At >= killedAt - LossWindow;
            matched |= recent && frames[i].Digest == found;
        }
        if (!matched)
        {
            problems.Append($"the file holds no frame of the last {LossWindow.TotalSeconds} s before the kill: {found}; the last frame was {frames[^1].Digest}");
        }
        return problems.Length == 0 ? null : problems.ToString();
    }

    private static List<TrackedKey>? KeysOf(IReadOnlyList<TimedLine> lines)
    {
        foreach (var line in lines)
        {
            if (RigLine.TryParseKeys(line.Text, out var keys))
            {
                return keys;
            }
        }
        return null;
    }

    private static string Milliseconds(TimeSpan span) => span.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);
}
