using System.Globalization;
using System.Text;
using System.Text.Json;
using Crudemont.CrashRig;
using Plumo.Crudemont;

namespace Crudemont.Tests.Durability;

/// <summary>
/// The real game on a data directory whose first field is whole, killed with SIGKILL at each moment of the move
/// to the second field (the win screen's button, its commit, the second field's load and first commit, and
/// between the renames of each), then started again as a player would and killed once more in the second field.
/// After every kill the files must hold a frame the rig saw complete, with every barrel accounted for over both
/// fields; the restart must come back in the first field with its win screen to take, or in the second; and
/// once the second field runs, the first field's records must be as the move left them, owing no money, and the
/// second field's must read.
/// </summary>
public sealed class FieldChangeCrashTests(ITestOutputHelper output) : IDisposable
{
    private const string FirstField = "Field";
    private const string SecondField = "Field 2";

    private static readonly TimeSpan LossWindow = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan MostWaitForTheEnd = TimeSpan.FromSeconds(100);
    private static readonly TimeSpan PlayInSecondField = TimeSpan.FromSeconds(0.6);

    // The first field's own entries; the money, the tutorial and the upgrades every field shares are left out.
    private static readonly string[] FieldRoles = ["level:City", "level:Haulers", "player", "pump", "truck", "refinery", "haulers", "tag"];

    private readonly TempDirectory fixture = new();
    private readonly List<TempDirectory> rounds = [];

    public void Dispose()
    {
        fixture.Dispose();
        rounds.ForEach(round => round.Dispose());
    }

    [Fact]
    public void Killed_while_moving_on_the_game_comes_back_in_one_field_with_both_fields_whole()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        PlayFirstFieldOut();
        var fixtureTook = clock.Elapsed;
        var failures = new List<string>();
        int kills = 0;
        var cameBack = new List<string>();
        foreach (var point in Enum.GetValues<FieldChangePoint>())
        {
            var data = new TempDirectory();
            rounds.Add(data);
            foreach (string file in Directory.GetFiles(fixture.Path))
            {
                File.Copy(file, data.File(Path.GetFileName(file)));
            }

            // Killed at the moment of the move.
            var before = SettingsFile.ReadGeneration(data.File("settings.json"));
            TimeSpan killedAt;
            List<TimedLine> moving;
            using (var rig = RigProcess.MovingOn(data.Path, point))
            {
                if (rig.WaitForLine(line => line is RigLine.Killing or RigLine.BetweenRenames, MostWaitForTheEnd) == null)
                {
                    failures.Add($"{point}: the rig never reached its moment: {rig.StandardError}");
                }
                killedAt = rig.Kill();
                moving = [.. rig.Lines];
            }
            kills++;
            Report(failures, point, "at the moment", Check(data, before, moving, killedAt));
            bool movedOn = SettingsFile.ReadGeneration(data.File("settings.json")).ValueOf(FieldLevel(moving)) == "1";
            cameBack.Add($"{point} -> {(movedOn ? SecondField : FirstField)}");

            // Started again: into the second field, through the first one's win screen if the move was not kept.
            before = SettingsFile.ReadGeneration(data.File("settings.json"));
            List<TimedLine> restarted;
            using (var rig = RigProcess.MovingOn(data.Path))
            {
                var first = rig.WaitForLine(line => line.StartsWith(RigLine.Field + " ", StringComparison.Ordinal), StartTimeout);
                string expected = movedOn ? SecondField : FirstField;
                if (first?.Text != $"{RigLine.Field} {expected}")
                {
                    failures.Add($"{point}: the store {(movedOn ? "has" : "has not")} moved on, yet the game came back in '{first?.Text}': {rig.StandardError}");
                }
                if (!movedOn && rig.WaitForLine(line => line == $"{RigLine.Field} {SecondField}", MostWaitForTheEnd) == null)
                {
                    failures.Add($"{point}: back in the first field, the game never moved on to the second: {rig.StandardError}");
                }
                rig.PlayFor(PlayInSecondField);
                killedAt = rig.Kill();
                restarted = [.. rig.Lines];
            }
            kills++;
            Report(failures, point, "in the second field", Check(data, before, restarted, killedAt));
            Report(failures, point, "after the move", CheckFirstFieldKept(data, movedOn ? moving : restarted, LastKeys(restarted)));
        }

        output.WriteLine($"{kills} kills at {Enum.GetValues<FieldChangePoint>().Length} moments of the move; {failures.Count} faults; "
            + $"fixture {Seconds(fixtureTook)} s, in all {Seconds(clock.Elapsed)} s; came back in: {string.Join(", ", cameBack)}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // The rig's own player opens every tag of a fresh first field and stays there; its win screen is up.
    private void PlayFirstFieldOut()
    {
        using var rig = new RigProcess(fixture.Path);
        if (rig.WaitForLine(line => line == RigLine.Open, MostWaitForTheEnd) == null)
        {
            throw new InvalidOperationException($"the player did not open the first field within {MostWaitForTheEnd.TotalSeconds} s: {rig.StandardError}");
        }
        // Its last purchase committed: a kill now leaves it whole.
        rig.PlayFor(LossWindow);
        rig.Kill();
    }

    private static void Report(List<string> failures, FieldChangePoint point, string when, string? problem)
    {
        if (problem != null)
        {
            failures.Add($"{point}, {when}: {problem}");
        }
    }

    /// <summary>What is wrong with the files after a run killed at <paramref name="killedAt"/>, or null.</summary>
    private static string? Check(TempDirectory data, SettingsFile before, IReadOnlyList<TimedLine> lines, TimeSpan killedAt)
    {
        SettingsFile after;
        try
        {
            after = SettingsFile.ReadGeneration(data.File("settings.json"));
            SaveFile.MustParse(data.File("SaveGame.json"));
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or KeyNotFoundException
            or System.Runtime.Serialization.SerializationException or EndOfStreamException or IOException)
        {
            return $"a file does not parse: {exception.Message}";
        }

        // Each frame is read with the entries tracked when it ran: a field is tracked from the frame that loads it.
        List<TrackedKey>? keys = null;
        var frames = new List<(TimeSpan At, int Made, int Sold, string Digest, List<TrackedKey> Keys)>();
        foreach (var line in lines)
        {
            if (RigLine.TryParseKeys(line.Text, out var named))
            {
                keys = named;
                if (frames.Count == 0)
                {
                    frames.Add((TimeSpan.MinValue, 0, 0, before.Digest(keys), keys));
                }
            }
            else if (keys != null && RigLine.TryParseState(line.Text, out int made, out int sold, out string digest))
            {
                frames.Add((line.At, made, sold, digest, keys));
            }
        }
        if (keys == null)
        {
            return "the rig never named the field's entries";
        }

        var problems = new StringBuilder();
        foreach (var frame in frames)
        {
            var (workersAtStart, barrelsAtStart) = ProgressDigest.Holdings(before.Digest(frame.Keys));
            var (workers, barrels) = ProgressDigest.Holdings(frame.Digest);
            if (workers < workersAtStart || barrels != barrelsAtStart + frame.Made - frame.Sold)
            {
                problems.Append($"a frame left {workers} workers and {barrels} barrels in the store, where {workersAtStart} workers at least "
                    + $"and {barrelsAtStart} + {frame.Made} made - {frame.Sold} sold barrels belong: {frame.Digest}; ");
                break;
            }
        }
        bool matched = false;
        for (int i = 0; i < frames.Count; i++)
        {
            bool recent = i == frames.Count - 1 || frames[i + 1].At >= killedAt - LossWindow;
            matched |= recent && frames[i].Digest == after.Digest(frames[i].Keys);
        }
        if (!matched)
        {
            problems.Append($"the file holds no frame of the last {LossWindow.TotalSeconds} s before the kill: {after.Digest(keys)}; the last frame was {frames[^1].Digest}");
        }
        return problems.Length == 0 ? null : problems.ToString();
    }

    /// <summary>
    /// Once the second field runs: the first field's own entries are those the move left (in
    /// <paramref name="moving"/>, the run that moved on), its trucks owe nothing, and the second field's
    /// station records read.
    /// </summary>
    private static string? CheckFirstFieldKept(TempDirectory data, IReadOnlyList<TimedLine> moving, IReadOnlyList<TrackedKey> keys)
    {
        var after = SettingsFile.ReadGeneration(data.File("settings.json"));
        // The frame that loads the second field has torn the first down, whose stations wrote their last records
        // then; a run killed before that frame left the first field's records of its last frame.
        string? left = null;
        List<TrackedKey>? fieldKeys = null;
        bool loaded = false;
        foreach (var line in moving)
        {
            if (line.Text == $"{RigLine.Field} {SecondField}")
            {
                loaded = true;
            }
            else if (!loaded && RigLine.TryParseKeys(line.Text, out var named))
            {
                fieldKeys = named.FindAll(key => !key.Role.Contains('/', StringComparison.Ordinal) && Array.IndexOf(FieldRoles, key.Role.Split(':')[0]) >= 0);
            }
            else if (fieldKeys != null && RigLine.TryParseState(line.Text, out _, out _, out _))
            {
                left = StateOf(line.Text, fieldKeys);
                if (loaded)
                {
                    break;
                }
            }
        }
        if (fieldKeys == null || left == null)
        {
            return "the run that moved on recorded no frame of the first field";
        }
        var problems = new StringBuilder();
        string kept = after.Digest(fieldKeys);
        if (kept != left)
        {
            problems.Append($"the first field's records changed after it was left: {kept}, where the move left {left}; ");
        }
        foreach (var key in fieldKeys)
        {
            if (key.Role.StartsWith("truck:", StringComparison.Ordinal) && after.ValueOf(key) is { } record
                && JsonSerializer.Deserialize<OilTruckSaveInfo>(record, new JsonSerializerOptions { IncludeFields = true }) is { unpaid: > 0 } owing)
            {
                problems.Append($"the first field's {key.Role} still owes {owing.unpaid}, which no field will pay; ");
            }
        }
        foreach (var key in keys)
        {
            if (key.Role.Contains('/', StringComparison.Ordinal) && key.Kind == EntryKind.Text && after.ValueOf(key) is { } text && !Parses(text))
            {
                problems.Append($"the second field's {key.Role} record does not read: {text}; ");
            }
        }
        return problems.Length == 0 ? null : problems.ToString();
    }

    // The state line's digest, read again over just these entries.
    private static string StateOf(string stateLine, List<TrackedKey> fieldKeys)
    {
        RigLine.TryParseState(stateLine, out _, out _, out string digest);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string entry in digest.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = entry.IndexOf('=');
            values[entry[..equals]] = entry[(equals + 1)..];
        }
        return ProgressDigest.Of(fieldKeys, key => values.TryGetValue(key.Role, out string? value) && value != ProgressDigest.Absent ? value : null);
    }

    private static bool Parses(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static TrackedKey FieldLevel(IReadOnlyList<TimedLine> lines) => LastKeys(lines).Find(key => key.Role == "level:Field")!;

    private static List<TrackedKey> LastKeys(IReadOnlyList<TimedLine> lines)
    {
        List<TrackedKey> keys = [];
        foreach (var line in lines)
        {
            if (RigLine.TryParseKeys(line.Text, out var named))
            {
                keys = named;
            }
        }
        return keys;
    }

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture);
}
