/*
 * Writes and reads StationRecord entries for scene objects and compares them with the raw strings
 * in SettingsStore. Each test gets a fresh runtime on its own directory, and the log capture shows
 * whether a record was reported as damaged. CountsRecord is a small record type of the tests' own,
 * with a FindProblem rule that the damaged cases rely on.
 */
using System.Text.RegularExpressions;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Tests.Stations;

/// <summary>Per-object records in the settings store: their key, their exact text, and damaged ones.</summary>
public sealed class StationRecordTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly Runtime runtime;
    private readonly LogCapture log;

    public StationRecordTests()
    {
        runtime = TestRuntime.Open(data);
        log = new LogCapture();
    }

    public void Dispose()
    {
        log.Dispose();
        runtime.Dispose();
        data.Dispose();
    }

    /// <summary>A pump's shape of record: two counts.</summary>
    private sealed class CountsRecord : IStationRecord
    {
        public int workers;
        public int barrels;

        /// <summary>
        /// A non-null text marks a record that parsed well but holds impossible values; reading
        /// then treats it as damaged.
        /// </summary>
        public string? FindProblem() => workers < 0 || barrels < 0 ? "a negative count" : null;
    }

    [Fact]
    public void Records_are_stored_as_compact_JSON_in_field_order_and_read_back()
    {
        var pump = new SceneObject("Pump");
        var player = new SceneObject("Player");

        StationRecord.Write(pump, new CountsRecord { workers = 3, barrels = 7 });
        StationRecord.Write(player, new PlayerStateSaveInfo { barrels = [1, 1, 2], workers = 4 });

        // The exact text is compared, so renaming or reordering a record's fields fails here.
        Assert.Equal("""{"workers":3,"barrels":7}""", SettingsStore.GetString(StationRecord.KeyOf(pump)));
        Assert.Equal("""{"barrels":[1,1,2],"workers":4}""", SettingsStore.GetString(StationRecord.KeyOf(player)));
        var read = StationRecord.Read<PlayerStateSaveInfo>(player)!;
        Assert.Equal([1, 1, 2], read.barrels);
        Assert.Equal(4, read.workers);
        // An object with no record reads as null and, as the next check shows, without a warning.
        Assert.Null(StationRecord.Read<CountsRecord>(new SceneObject("Unsaved")));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void An_object_with_a_negative_id_keeps_its_record_under_a_minus_sign_and_its_digits_only()
    {
        var made = new SceneObject("Made at run time");
        // An object made in code gets a negative id, which the key has to carry through unchanged.
        Assert.True(made.InstanceId < 0);

        StationRecord.Write(made, new CountsRecord { workers = 1 });

        string key = StationRecord.KeyOf(made);
        Assert.Matches(new Regex("^-[0-9]+$"), key);
        Assert.Equal(made.InstanceId, int.Parse(key));
        Assert.True(SettingsStore.HasKey(key));
    }

    /// <summary>
    /// In order: text cut short, an array instead of an object, a JSON null, a count that
    /// FindProblem rejects, and a value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"workers\":3,")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""{"workers":-1,"barrels":2}""")]
    [InlineData("""{"workers":"three"}""")]
    public void A_damaged_record_is_reported_once_and_read_as_none(string damaged)
    {
        var pump = new SceneObject("Pump");
        SettingsStore.SetString(StationRecord.KeyOf(pump), damaged);

        Assert.Null(StationRecord.Read<CountsRecord>(pump));

        // Exactly one warning, which must name the key and quote the damaged text so that the
        // entry can be found.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains($"'{StationRecord.KeyOf(pump)}'", warning);
        Assert.Contains(damaged, warning);
    }
}
