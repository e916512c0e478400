
/*
 * Pins down what the asset loader reports when content files are wrong: the file, the path of the
 * field at fault and the message. Each test writes JSON into a temporary content folder that a
 * headless host reads from, then calls Assets.Load, Assets.ValidateAll or both. Load gives null
 * and logs the error, while ValidateAll returns the errors as a list. Two tables feed the
 * single-file cases; the remaining tests cover references between files, load hooks, several
 * errors in one file and the exception text.
 */
namespace Derrick.Tests.DataAssets;

public sealed class ContentErrorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when the host is
    /// given its root.
    /// </summary>
    private readonly ContentFolder content = new();
    private readonly HeadlessHost host;

    public ContentErrorTests()
    {
        host = new HeadlessHost(contentRoot: content.Root);
        // "Bare" is registered without a Pump so that the template-without-component row can ask
        // for one. Rigs/r is a valid SampleRig that other rows point at as a wrong type or an
        // operation target; were it broken, the rows expecting exactly one error would fail.
        TemplateRegistry.Register("Bare", SceneObject.CreateTemplate("Bare"));
        content.WriteAsset("Rigs/r", "SampleRig", "{}");
    }

    public void Dispose()
    {
        // The host goes first because the folder is its content root.
        host.Dispose();
        content.Dispose();
    }

    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        // name, whole file, field at fault, expected message text
        { "unknown-type", """{ "type": "NoSuchAsset" }""", "type", "no data asset type is named 'NoSuchAsset'" },
        { "ambiguous-type", """{ "type": "Twin" }""", "type", "Derrick.Tests.DataAssets.North.Twin, Derrick.Tests.DataAssets.South.Twin" },
        { "missing-type", """{ "fields": {} }""", "type", "missing" },
        { "unknown-field", """{ "type": "SampleWell", "fields": { "cuont": 1 } }""", "fields.cuont", "SampleWell has no authored field by that name" },
        { "unmarked-private-field", """{ "type": "SampleWell", "fields": { "notAuthored": 1 } }""", "fields.notAuthored", "no authored field" },
        { "run-time-only-field", """{ "type": "SampleWell", "fields": { "scratch": 1 } }""", "fields.scratch", "no authored field" },
        { "wrong-kind", """{ "type": "SampleWell", "fields": { "count": "ten" } }""", "fields.count", "an integer from -2147483648 to 2147483647 (int) expected, found \"ten\"" },
        { "fraction-for-integer", """{ "type": "SampleWell", "fields": { "count": 1.5 } }""", "fields.count", "found 1.5" },
        { "out-of-range", """{ "type": "SampleWell", "fields": { "small": 256 } }""", "fields.small", "an integer from 0 to 255 (byte) expected, found 256" },
        { "negative-unsigned", """{ "type": "SampleWell", "fields": { "huge": -1 } }""", "fields.huge", "from 0 to 18446744073709551615" },
        { "float-out-of-range", """{ "type": "SampleWell", "fields": { "ratio": 1e39 } }""", "fields.ratio", "a number within float range expected, found 1e39" },
        { "deep-element", """{ "type": "SampleWell", "fields": { "tiers": [ { "level": 1 }, { "level": true } ] } }""", "fields.tiers[1].level", "found true" },
        { "enum-case", """{ "type": "SampleWell", "fields": { "grade": "high" } }""", "fields.grade", "one of Low, Medium, High (or its number) expected, found \"high\"" },
        { "enum-number", """{ "type": "SampleWell", "fields": { "grade": 4 } }""", "fields.grade", "found 4" },
        { "short-vector", """{ "type": "SampleWell", "fields": { "position": [1, 2] } }""", "fields.position", "an array of 3 numbers [x, y, z] expected, found an array of 2" },
        { "bytes-for-colour", """{ "type": "SampleWell", "fields": { "rgba": [255, 0, 0, 1] } }""", "fields.rgba", "channels from 0 to 1" },
        { "missing-reference", """{ "type": "SampleWell", "fields": { "partner": "Wells/nowhere" } }""", "fields.partner", "there is no Wells/nowhere.json" },
        { "wrong-reference-type", """{ "type": "SampleWell", "fields": { "neighbours": ["Rigs/r"] } }""", "fields.neighbours[0]", "a SampleWell expected, but 'Rigs/r' is a SampleRig" },
        { "unknown-template", """{ "type": "SampleWell", "fields": { "rigTemplate": "Derick" } }""", "fields.rigTemplate", "found \"Derick\", which is not registered" },
        { "template-without-component", """{ "type": "SampleWell", "fields": { "pumpTemplate": "Bare" } }""", "fields.pumpTemplate", "a template carrying a Pump expected" },
        { "unknown-operation", """{ "type": "SampleWell", "fields": { "drained": [ { "target": "Rigs/r", "operation": "Explode" } ] } }""", "fields.drained[0].operation", "SampleRig has no public operation named 'Explode'" },
        { "argument-of-wrong-kind", """{ "type": "SampleWell", "fields": { "drained": [ { "target": "Broken/argument-of-wrong-kind", "operation": "Fill", "argument": "lots" } ] } }""", "fields.drained[0].argument", "found \"lots\"" },
        { "rejected-by-hook", """{ "type": "SampleWell", "fields": { "count": -3 } }""", "fields.count", "rejected by SampleWell.OnLoaded: must not be negative (found -3)" },
        { "malformed-json", "{ \"type\": \"SampleWell\",\n  \"fields\": { \"count\": } }", "", "malformed JSON at line 2" },
        { "not-an-object", """[ "SampleWell" ]""", "", "found an array of 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_loads_as_null_and_is_reported_with_file_field_and_expectation(string name, string json, string field, string message)
    {
        string path = "Broken/" + name;
        string file = path + ".json";
        content.Write(path, json);
        // Capture starts before the load, since the load is what logs the error.
        using var log = new LogCapture();

        Assert.Null(Assets.Load(path));

        // Single also proves that one fault gives one log entry, with no follow-up errors from the
        // same file.
        var logged = Assert.Single(log.Errors);
        Assert.Contains(file, logged);
        Assert.Contains(message, logged);
        // ValidateAll covers the whole folder and must report the same fault again, even though
        // the load has already logged it.
        var error = Assert.Single(Assets.ValidateAll());
        Assert.Equal((file, field), (error.File, error.Field));
        Assert.Contains(message, error.Message);
    }

    public static TheoryData<string, string, string, string> BadText => new()
    {
        // name, file with {BAD} for raw bytes that are not UTF-8, field at fault, expected message text
        { "latin-1-value", "{ \"type\": \"SampleWell\",\n  \"fields\": { \"title\": \"caf{BAD}\" } }", "", "not UTF-8 text: an invalid byte sequence at line 2, position 28" },
        { "cut-sequence-in-key", "{ \"type\": \"SampleWell\", \"fields\": { \"t{BAD}\": 1 } }", "", "not UTF-8 text: an invalid byte sequence at line 1, position 39" },
        { "lone-surrogate-value", """{ "type": "SampleWell", "fields": { "tiers": [ { "level": 1 }, { "name": "\ud800" } ] } }""", "fields.tiers[1].name", "a lone surrogate escape" },
        { "lone-surrogate-key", """{ "type": "SampleWell", "fields": { "\udc00": 1 } }""", "fields(a key)", "a lone surrogate escape" },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void Text_that_is_not_whole_characters_is_reported_with_its_file_instead_of_escaping_the_load(string name, string text, string field, string message)
    {
        string path = "Broken/" + name;
        // 0xE9 is é in Latin-1, but in UTF-8 it opens a three-byte sequence; 0xC3 opens a two-byte
        // one. The quote that follows either is no continuation byte, so both are invalid.
        byte[] bad = name.StartsWith("latin", StringComparison.Ordinal) ? [0xE9] : [0xC3];
        // The text is encoded in pieces and the raw byte put between them, because encoding a
        // whole string as UTF-8 could not produce an invalid sequence. Rows without the marker
        // give one piece, written unchanged.
        byte[][] parts = Array.ConvertAll(text.Split("{BAD}"), System.Text.Encoding.UTF8.GetBytes);
        content.WriteBytes(path, parts.Length == 1 ? parts[0] : [.. parts[0], .. bad, .. parts[1]]);
        using var log = new LogCapture();

        Assert.Null(Assets.Load(path));

        Assert.Contains(path + ".json", Assert.Single(log.Errors));
        var error = Assert.Single(Assets.ValidateAll());
        Assert.Equal((path + ".json", field), (error.File, error.Field));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_broken_asset_breaks_the_assets_referencing_it_but_not_its_other_neighbours()
    {
        content.WriteAsset("Wells/good", "SampleWell", """{ "title": "fine" }""");
        // bad and top refer to each other, but only bad has a fault of its own. good is referenced
        // by top and has no link back, so it must still load.
        content.WriteAsset("Wells/bad", "SampleWell", """{ "count": "many", "partner": "Wells/top" }""");
        content.WriteAsset("Wells/top", "SampleWell", """{ "partner": "Wells/bad", "neighbours": ["Wells/good"] }""");
        using var log = new LogCapture();

        // top is asked for first, so bad is reached through a reference before it is loaded by its
        // own path.
        Assert.Null(Assets.Load("Wells/top"));
        Assert.Null(Assets.Load("Wells/bad"));
        Assert.Null(Assets.Load("Wells/top"));
        var good = Assets.Load<SampleWell>("Wells/good");

        Assert.Equal("fine", good?.title);
        // Each error is logged once, however often the broken asset is asked for.
        Assert.Equal(2, log.Errors.Count());
        var errors = Assets.ValidateAll();
        // bad is listed only for its count and not for its partner top, which is broken merely
        // because of bad. That leaves the root cause plain: one error at the source and one at the
        // asset that depends on it.
        Assert.Equal(
            [
                new ContentError("Wells/bad.json", "fields.count", "an integer from -2147483648 to 2147483647 (int) expected, found \"many\""),
                new ContentError("Wells/top.json", "fields.partner", "references 'Wells/bad', which is broken (see its errors)"),
            ],
            errors);
    }

    [Fact]
    public void An_asset_whose_hook_rejects_it_takes_the_assets_in_its_cycle_down_with_it()
    {
        // c fails only in its OnLoaded hook, after its fields have been read and d has been
        // reached through partner. d points back at c, so d must be given up too, or it would hold
        // a rejected asset.
        content.WriteAsset("Wells/c", "SampleWell", """{ "count": -1, "partner": "Wells/d" }""");
        content.WriteAsset("Wells/d", "SampleWell", """{ "partner": "Wells/c" }""");

        Assert.Null(Assets.Load("Wells/c"));
        Assert.Null(Assets.Load("Wells/d"));

        Assert.Equal(["Wells/c.json fields.count", "Wells/d.json fields.partner"], Assets.ValidateAll().Select(e => $"{e.File} {e.Field}"));
    }

    [Fact]
    public void Loading_by_path_from_a_hook_is_refused_so_no_asset_is_made_twice()
    {
        // The two assets name each other, so a load by path inside a hook could come back to an
        // asset that is still being loaded.
        content.WriteAsset("Hooks/a", "LookupInHookAsset", """{ "other": "Hooks/b" }""");
        content.WriteAsset("Hooks/b", "LookupInHookAsset", """{ "other": "Hooks/a" }""");

        Assert.Null(Assets.Load("Hooks/a"));

        // Only the first error is checked, so this test does not fix how many follow from the
        // refusal.
        var error = Assets.ValidateAll()[0];
        Assert.Equal("Hooks/a.json", error.File);
        Assert.Contains("reference it through a field", error.Message);
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_not_just_the_first()
    {
        // Four values are wrong: text for an integer, -1 for a byte, and two numbers in a list of
        // strings. "ok" at index 0 is valid, so the reported indexes start at 1.
        content.WriteAsset("Wells/messy", "SampleWell", """{ "count": "x", "small": -1, "words": ["ok", 2, 3] }""");

        // Nothing is loaded beforehand; ValidateAll finds the file by itself.
        var fields = Assets.ValidateAll().Select(e => e.Field);

        Assert.Equal(["fields.count", "fields.small", "fields.words[1]", "fields.words[2]"], fields);
    }

    [Fact]
    public void The_content_exception_lists_every_error_on_its_own_line()
    {
        content.WriteAsset("Wells/a", "SampleWell", """{ "count": "x" }""");
        // A lone brace is malformed as a whole, so this error has an empty field and its line goes
        // straight from the file name to the message.
        content.Write("Wells/b", "{");

        var exception = new ContentException(Assets.ValidateAll());

        Assert.Equal(2, exception.Errors.Count);
        var lines = exception.Message.Split('\n');
        // One heading with the count, plus one line for each of the two errors.
        Assert.Equal(3, lines.Length);
        Assert.Contains("2 errors", lines[0]);
        Assert.StartsWith("  Wells/a.json: fields.count: ", lines[1]);
        Assert.StartsWith("  Wells/b.json: malformed JSON", lines[2]);
    }
}
