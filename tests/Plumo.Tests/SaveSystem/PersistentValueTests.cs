/*
 * Checks the typed wrappers that tie one save key to an int, float, string or bool. The
 * constructor wakes a store for each test, and the wrappers and the static Save calls share it, so
 * a change made through one is seen through the other. Kind hides the wrapper types behind
 * delegates, which lets a single test run the same steps on all four.
 */
using Plumo.SaveSystem;

namespace Plumo.Tests.SaveSystem;

public sealed class PersistentValueTests : IDisposable
{
    private readonly SaveStoreHost host = new();

    public PersistentValueTests() => SaveStoreHost.Wake(new JsonBinarySaveSystem());

    public void Dispose() => host.Dispose();

    /// <summary>A wrapper kind: make one with a standard value, and read its value.</summary>
    public sealed record Kind(string Name, Func<string, object, object> Create, Func<object, object> Read,
        object Standard, string StoredText, object Other, object TypeDefault)
    {
        /// <summary>
        /// Replaces the record's generated text, so a test case is shown by its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// StoredText is the raw string expected in the store. A bool is kept as an int, so true is
    /// stored as "1".
    /// </summary>
    public static TheoryData<Kind> Kinds => new()
    {
        new Kind("int", (k, s) => new PersistentInt(k, (int)s), w => ((PersistentInt)w).Value, 1, "1", 9, 0),
        new Kind("float", (k, s) => new PersistentFloat(k, (float)s), w => ((PersistentFloat)w).Value, 2.5f, "2.5", 7f, 0f),
        new Kind("string", (k, s) => new PersistentString(k, (string)s), w => ((PersistentString)w).Value, "gold", "gold", "tin", ""),
        new Kind("bool", (k, s) => new PersistentBool(k, (bool)s), w => ((PersistentBool)w).Value, true, "1", false, false),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_new_key_takes_the_standard_value_which_later_wrappers_keep_and_a_deleted_key_reads_the_type_default(Kind kind)
    {
        Assert.False(Save.HasKey("PlayedDays"));

        object first = kind.Create("PlayedDays", kind.Standard);
        Assert.Equal(kind.Standard, kind.Read(first));
        Assert.True(Save.HasKey("PlayedDays"));
        Assert.Equal(kind.StoredText, Save.GetString("PlayedDays"));

        // The key exists by now, so this wrapper's different standard value must be ignored.
        object second = kind.Create("PlayedDays", kind.Other);
        Assert.Equal(kind.Standard, kind.Read(second));

        Save.DeleteKey("PlayedDays");
        // The first wrapper reads the store again rather than a remembered value, and falls back
        // to the type's default, not to its standard value.
        Assert.Equal(kind.TypeDefault, kind.Read(first));
        Assert.Empty(host.Log.Problems);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-3, true)]
    public void A_bool_reads_any_non_zero_int_as_true(int stored, bool expected)
    {
        Save.SetInt("Seen", stored);
        // The standard value is the opposite of the expected one, so the test passes only if the
        // stored int is read: for -3 the wrapper is given false and must return true.
        Assert.Equal(expected, new PersistentBool("Seen", !expected).Value);
    }

    [Fact]
    public void Writing_a_value_replaces_the_stored_one()
    {
        // The constructor stores 10 first, then the initializer overwrites it with -40.
        var money = new PersistentInt("Money", 10) { Value = -40 };
        var sound = new PersistentBool("Sound", true) { Value = false };

        Assert.Equal((-40, 0), (Save.GetInt("Money"), Save.GetInt("Sound")));
        Assert.Equal((-40, false), (money.Value, sound.Value));
    }
}
