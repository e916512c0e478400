using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Crudemont.Authoring;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Durability;

/// <summary>
/// The real game started on a data directory holding one hostile file: something that is not a file, a file
/// far too big, a record with absurd counts, one bad entry among good ones. The start must end in bounded time
/// and memory, say which file it refused, and keep what was good.
/// </summary>
public sealed class HostileFileTests(ITestOutputHelper output) : IDisposable
{
    private const string Settings = "settings.json";
    private const string SaveFile = "SaveGame.json";
    private static readonly TimeSpan MostStart = TimeSpan.FromSeconds(8);
    private const long MostPeakBytes = 512L * 1024 * 1024;
    // The game's own limits, from its content: the tallest stack; the three workers waiting at the start and every
    // worker the city can send (six levels, the last repeating the list's last entry); a full pump's pallet (20 + 2
    // per worker, five workers) and one barrel more per worker, which may be on its way as the pallet fills.
    private const int TallestStack = 40;
    private const int AllWorkers = 3 + (3 + 3 + 4 + 5 + 6 + 4 + 4 + 5 + 5 + 6 + 6);
    private const int FullPallet = 20 + 5 * 2 + 5;

    private static readonly Lazy<(string Player, string Pump)> FieldKeys = new(ReadFieldKeys);

    private readonly TempDirectory data = new();

    public void Dispose() => data.Dispose();

    public static TheoryData<string> NotFiles => ["settings FIFO", "settings link to /dev/zero", "settings huge", "save FIFO", "save link to /dev/zero", "save huge"];

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_data_file_that_is_no_regular_file_or_is_too_big_is_refused_by_name_in_bounded_time_and_memory(string hostile)
    {
        string name = hostile.StartsWith("settings", StringComparison.Ordinal) ? Settings : SaveFile;
        string path = data.File(name);
        if (hostile.EndsWith("FIFO", StringComparison.Ordinal))
        {
            Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("600", 8)));
        }
        else if (hostile.EndsWith("/dev/zero", StringComparison.Ordinal))
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }
        else
        {
            // A gigabyte that costs no disk: the start must refuse it by its size, not by reading it.
            using var file = File.Create(path);
            file.Write("{\"entries\":["u8);
            file.SetLength(1L << 30);
        }

        var start = StartBounded(hostile);

        Assert.Equal(0, start.ExitCode);
        Assert.Contains(name, start.Output + ReadLog());
    }

    [Fact]
    public void Stale_temporary_files_of_a_crashed_write_are_removed_at_start()
    {
        string stale = data.File("." + Settings + "." + Guid.NewGuid().ToString("N") + ".tmp");
        File.WriteAllText(stale, "{\"entries\":[");

        StartBounded("a stale temporary file");

        Assert.False(File.Exists(stale), "the temporary file of a write that never finished is still there");
    }

    public static TheoryData<string, string, string, string> BadEntries => new()
    {
        // case, key, type, value as JSON
        { "money written as text", "Bank_Money", "string", "\"lots\"" },
        { "money of 2^31", "Bank_Money", "int", "2147483648" },
        { "a level that is a float", "Plumo.Upgrade.LevelStackUpgrade", "float", "1.5" },
        { "a record that is an int", "{pump}", "int", "7" },
        { "an unknown type", "Bank_Money", "decimal", "12" },
        { "an entry with no value", "Bank_Money", "int", "null" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void One_bad_entry_costs_that_entry_alone(string hostile, string key, string type, string value)
    {
        key = key.Replace("{pump}", FieldKeys.Value.Pump, StringComparison.Ordinal);
        var good = new Dictionary<string, string>
        {
            ["Plumo.Upgrade.LevelCityUpgrade"] = "{\"key\":\"Plumo.Upgrade.LevelCityUpgrade\",\"type\":\"int\",\"value\":2}",
            ["Plumo.Tutorials.IsDone"] = "{\"key\":\"Plumo.Tutorials.IsDone\",\"type\":\"int\",\"value\":6}",
            [FieldKeys.Value.Player] = Entry(FieldKeys.Value.Player, "{\"barrels\":[1,1,1],\"workers\":2}"),
        };
        good.Remove(key);
        string bad = $"{{\"key\":{JsonSerializer.Serialize(key)},\"type\":\"{type}\",\"value\":{value}}}";
        File.WriteAllText(data.File(Settings), "{\"entries\":[" + string.Join(",", good.Values.Append(bad)) + "]}");

        StartBounded(hostile);

        var kept = SettingsFile.Read(data.File(Settings));
        Assert.Equal("2", Value(kept, "Plumo.Upgrade.LevelCityUpgrade"));
        Assert.Equal("6", Value(kept, "Plumo.Tutorials.IsDone"));
        var player = JsonSerializer.Deserialize<JsonElement>(Value(kept, FieldKeys.Value.Player)!);
        Assert.Equal(3, player.GetProperty("barrels").GetArrayLength());
        Assert.Contains(key, ReadLog());
    }

    public static TheoryData<string, string, string> AbsurdCounts => new()
    {
        // case, whose record, record
        { "2e9 following workers", "{player}", "{\"barrels\":[],\"workers\":2000000000}" },
        { "1e6 carried barrels", "{player}", "{\"barrels\":[" + string.Join(",", Enumerable.Repeat("1", 1_000_000)) + "],\"workers\":0}" },
        { "2e9 barrels in a pump", "{pump}", "{\"workers\":5,\"barrels\":2000000000}" },
        { "2e9 workers in a pump", "{pump}", "{\"workers\":2000000000,\"barrels\":0}" },
    };

    [Theory]
    [MemberData(nameof(AbsurdCounts))]
    public void Absurd_counts_in_a_record_are_clamped_to_the_games_limits_in_bounded_time_and_memory(string hostile, string owner, string record)
    {
        string key = owner == "{player}" ? FieldKeys.Value.Player : FieldKeys.Value.Pump;
        File.WriteAllText(data.File(Settings), "{\"entries\":[" + Entry(key, record) + "]}");

        var start = StartBounded(hostile);

        Assert.Equal(0, start.ExitCode);
        var stored = JsonSerializer.Deserialize<JsonElement>(Value(SettingsFile.Read(data.File(Settings)), key) ?? "{}");
        if (owner == "{player}")
        {
            Assert.InRange(stored.GetProperty("barrels").GetArrayLength(), 0, TallestStack);
            Assert.InRange(stored.GetProperty("workers").GetInt32(), 0, AllWorkers);
        }
        else
        {
            Assert.InRange(stored.GetProperty("barrels").GetInt32(), 0, FullPallet);
            Assert.InRange(stored.GetProperty("workers").GetInt32(), 0, 5);
        }
        Assert.Contains(key, ReadLog());
    }

    private GameStart.Result StartBounded(string hostile) =>
        GameStart.Bounded(output, hostile, GameStart.FieldArguments(data.Path), MostStart, MostPeakBytes);

    private string ReadLog()
    {
        string log = data.File("log.txt");
        return File.Exists(log) && !Directory.Exists(log) ? File.ReadAllText(log) : "";
    }

    private static string? Value(SettingsFile file, string key) => file.ValueOf(new CrashRig.TrackedKey(key, key.StartsWith("Plumo", StringComparison.Ordinal) ? CrashRig.EntryKind.Int : CrashRig.EntryKind.Text, key));

    private static string Entry(string key, string record) =>
        $"{{\"key\":\"{key}\",\"type\":\"string\",\"value\":{JsonSerializer.Serialize(record)}}}";

    /// <summary>The field's player and first pump keep their records under these keys.</summary>
    private static (string Player, string Pump) ReadFieldKeys()
    {
        using var empty = new TempDirectory();
        using var host = new HeadlessHost(App.CreateRuntimeOptions(new CommandLineOptions(RunMode.Headless, 0, null, empty.Path), logToConsole: false));
        App.Start(host.Runtime, FieldScene.Name);
        host.RunFrames(2);
        return (StationRecord.KeyOf(ThePlayer.Instance!.SceneObject), StationRecord.KeyOf(SceneObject.FindComponent<OilMachine>()!.SceneObject));
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);
}
