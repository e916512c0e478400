/*
 * Checks how JSON files in a content folder become asset objects. Each test writes files into its
 * own folder, and the host built on it in the constructor serves the static Assets calls. The
 * tests follow a load from text to typed fields, through references, templates and bound events,
 * to the hook that runs once the references are set. They also fix the rules of identity: one
 * instance per path, ids that are stable between runs, and a set order when a folder is listed.
 */
using System.Numerics;

namespace Derrick.Tests.DataAssets;

public sealed class AssetLoadingTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly HeadlessHost host;

    public AssetLoadingTests()
    {
        host = new HeadlessHost(contentRoot: content.Root);
    }

    public void Dispose()
    {
        // The host goes before the folder it was built on.
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void Every_value_kind_is_read_from_one_file()
    {
        var rig = SceneObject.CreateTemplate("Rig");
        TemplateRegistry.Register("Rig", rig);
        content.WriteAsset("Wells/partner", "SampleWell", """{ "title": "partner" }""");
        content.WriteAsset("Rigs/main", "SampleRig", """{ "label": "main" }""");
        // The type is given by its full name here and by its short name in the other files; both
        // are accepted.
        content.WriteAsset("Wells/full", "Derrick.Tests.DataAssets.SampleWell", """
            {
              // comments and trailing commas are allowed, authors edit these by hand
              "active": true,
              "small": 255, "signedSmall": -128, "shortValue": -300, "ushortValue": 65535,
              "count": 7, "unsignedCount": 4000000000, "big": 9000000000, "huge": 18446744073709551615,
              "ratio": 0.25, "precise": 1e-9, "money": 12.345,
              "title": "Old Faithful", "cleared": null,
              "grade": "Medium", "gradeByNumber": 5, "valves": "Inlet, Outlet",
              "offset": [1, 2], "position": [1.5, -2, 3], "weights": [1, 2, 3, 4],
              "rotation": [0, 0, 0, 2], "turn": { "euler": [0, 90, 0] },
              "hex": "#FF8000", "hexAlpha": "#00FF0080", "rgba": [0.5, 0.25, 0, 1],
              "numbers": [3, 1, 2], "words": ["crude", "gas"],
              "tiers": [ { "level": 1, "price": 9.5, "bonuses": [1, 2] }, { "level": 2 } ],
              "band": { "min": -1, "max": 1 },
              "single": null, "optional": null,
              "partner": "Wells/partner", "neighbours": ["Wells/partner"], "anything": "Rigs/main",
              "rigTemplate": "Rig",
              "secret": 11,
            }
            """);

        // Asserted before the load, so a value that cannot be read fails with its error message
        // and not merely as a null asset.
        Assert.Empty(Assets.ValidateAll());
        var well = Assets.Load<SampleWell>("Wells/full")!;

        Assert.NotNull(well);
        Assert.True(well.active);
        Assert.Equal((byte)255, well.small);
        Assert.Equal((sbyte)-128, well.signedSmall);
        Assert.Equal((short)-300, well.shortValue);
        Assert.Equal(ushort.MaxValue, well.ushortValue);
        Assert.Equal(7, well.count);
        Assert.Equal(4000000000u, well.unsignedCount);
        Assert.Equal(9000000000L, well.big);
        Assert.Equal(ulong.MaxValue, well.huge);
        Assert.Equal(0.25f, well.ratio);
        Assert.Equal(1e-9, well.precise);
        Assert.Equal(12.345m, well.money);
        Assert.Equal("Old Faithful", well.title);
        // The field starts as "set in code", so null here proves that an explicit null in the file
        // overwrites the initial value. The same goes for the optional field, which starts at 3.
        Assert.Null(well.cleared);
        Assert.Equal(Grade.Medium, well.grade);
        // The file gives 5, the number behind High.
        Assert.Equal(Grade.High, well.gradeByNumber);
        // Names separated by commas are combined, here 1 | 2.
        Assert.Equal(Valves.Inlet | Valves.Outlet, well.valves);
        Assert.Equal(new Vector2(1, 2), well.offset);
        Assert.Equal(new Vector3(1.5f, -2, 3), well.position);
        Assert.Equal(new Vector4(1, 2, 3, 4), well.weights);
        // The file gives [0, 0, 0, 2], which is not of unit length, so it must have been
        // normalised to become the identity.
        Assert.Equal(Quaternion.Identity, well.rotation);
        // A quarter turn about up takes forward (+Z) to right (+X).
        var turnedForward = Vector3.Transform(Vector3.UnitZ, well.turn);
        // Euler angles are in degrees. The sine and cosine of the turn are rounded, hence a
        // distance and not an exact comparison.
        Assert.True(Vector3.Distance(Vector3.UnitX, turnedForward) < 1e-5f, $"forward turned to {turnedForward}");
        Assert.Equal(Color.FromBytes(255, 128, 0), well.hex);
        // The last pair of digits is alpha: 80 in hex is 128. With six digits, as above, the
        // colour matches one made from three bytes.
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), well.hexAlpha);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 1f), well.rgba);
        Assert.Equal([3, 1, 2], well.numbers);
        Assert.Equal(["crude", "gas"], well.words);
        Assert.Equal(2, well.tiers.Count);
        Assert.Equal((1, 9.5f), (well.tiers[0].level, well.tiers[0].price));
        Assert.Equal([1, 2], well.tiers[0].bonuses);
        Assert.Equal(2, well.tiers[1].level);
        // The second tier leaves out "bonuses", so the empty list from the field initialiser stays
        // and is not replaced by null.
        Assert.Empty(well.tiers[1].bonuses);
        Assert.Equal((-1f, 1f), (well.band.min, well.band.max));
        Assert.Null(well.single);
        Assert.Null(well.optional);
        Assert.Same(Assets.Load("Wells/partner"), well.partner);
        Assert.Same(well.partner, Assert.Single(well.neighbours));
        Assert.Same(Assets.Load("Rigs/main"), well.anything);
        Assert.Same(rig, well.rigTemplate);
        Assert.Equal(11, well.Secret);
        // A field the file does not mention keeps the value set in code.
        Assert.Equal(42, well.untouched);
        Assert.Equal(0, well.drained.Count);
    }

    [Fact]
    public void A_path_gives_one_shared_instance_and_the_wrong_type_gives_null_without_spoiling_the_cache()
    {
        content.WriteAsset("Wells/a", "SampleWell", "{}");
        content.Write("Wells/named", """{ "type": "SampleWell", "name": "Gusher" }""");
        using var log = new LogCapture();

        // The wrong type is asked for first: the null answer must not be remembered for the path,
        // or the next load would fail as well.
        Assert.Null(Assets.Load<SampleRig>("Wells/a"));
        var well = Assets.Load<SampleWell>("Wells/a");

        Assert.NotNull(well);
        Assert.Same(well, Assets.Load("Wells/a"));
        // A backslash and the ".json" ending are normalised away, so this reaches the same cache
        // entry.
        Assert.Same(well, Assets.Load("Wells\\a.json"));
        Assert.Equal(("a", "Wells/a"), (well.Name, well.Path));
        Assert.Equal(1, well.loadedCalls);
        Assert.Equal("Gusher", Assets.Load("Wells/named")!.Name);
        Assert.Null(Assets.Load("Wells/nowhere"));
        // Neither a missing path nor a type mismatch counts as a content error, so nothing is
        // logged for either.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Paths_are_matched_case_sensitively_on_every_system()
    {
        content.WriteAsset("Wells/Deep", "SampleWell", "{}");

        // On a file system that ignores case the file would open under this name too, so the
        // loader itself has to refuse the spelling.
        Assert.Null(Assets.Load("wells/deep"));
        Assert.NotNull(Assets.Load("Wells/Deep"));
    }

    [Fact]
    public void References_resolve_both_ways_and_through_cycles_before_any_hook_runs()
    {
        content.WriteAsset("Wells/a", "SampleWell", """{ "title": "A", "partner": "Wells/b", "neighbours": ["Wells/b", "Wells/c"] }""");
        content.WriteAsset("Wells/b", "SampleWell", """{ "title": "B", "partner": "Wells/a" }""");
        content.WriteAsset("Wells/c", "SampleWell", """{ "title": "C", "partner": "Wells/c" }""");
        content.WriteAsset("Rigs/r", "SampleRig", """{ "well": "Wells/b" }""");

        // Entering the cycle from the far side must give the same graph.
        var b = Assets.Load<SampleWell>("Wells/b")!;
        var a = Assets.Load<SampleWell>("Wells/a")!;
        var c = Assets.Load<SampleWell>("Wells/c")!;

        Assert.Same(b, a.partner);
        Assert.Same(a, b.partner);
        Assert.Same(c, c.partner);
        Assert.Equal([b, c], a.neighbours);
        Assert.Same(b, Assets.Load<SampleRig>("Rigs/r")!.well);
        // Each hook recorded its partner's title. In a cycle whichever hook runs first sees an
        // asset whose own hook has not run, so the titles are there only if the fields of the
        // whole group were filled beforehand.
        Assert.Equal(("B", "A", "C"), (a.partnerTitleWhenLoaded, b.partnerTitleWhenLoaded, c.partnerTitleWhenLoaded));
        Assert.Equal((1, 1, 1), (a.loadedCalls, b.loadedCalls, c.loadedCalls));
    }

    [Fact]
    public void Template_fields_take_the_named_template_or_the_component_on_it()
    {
        var rig = SceneObject.CreateTemplate("Rig");
        var head = new SceneObject("Head", rig.Transform);
        // The Pump sits on a child object, so the lookup must search below the template's root.
        var pump = head.AddComponent<Pump>();
        TemplateRegistry.Register("Rig", rig);
        content.WriteAsset("Wells/a", "SampleWell", """{ "rigTemplate": "Rig", "pumpTemplate": "Rig" }""");

        var well = Assets.Load<SampleWell>("Wells/a")!;

        Assert.Same(rig, well.rigTemplate);
        Assert.Same(pump, well.pumpTemplate);
    }

    [Fact]
    public void The_template_registry_takes_only_templates_and_each_name_once()
    {
        var rig = SceneObject.CreateTemplate("Rig");
        TemplateRegistry.Register("Rig", rig);

        Assert.Throws<ArgumentException>(() => TemplateRegistry.Register("Rig", SceneObject.CreateTemplate("Other")));
        Assert.Throws<ArgumentException>(() => TemplateRegistry.Register("Placed", new SceneObject("Placed")));
        Assert.True(TemplateRegistry.TryGet("Rig", out var found));
        Assert.Same(rig, found);
        // The refused registration must not leave an entry behind.
        Assert.False(TemplateRegistry.TryGet("Placed", out _));
    }

    [Fact]
    public void Instance_ids_are_the_same_in_every_run_and_differ_between_paths()
    {
        content.WriteAsset("Wells/a", "SampleWell", "{}");
        content.WriteAsset("Wells/b", "SampleWell", "{}");
        int a = Assets.Load("Wells/a")!.InstanceId;
        int b = Assets.Load("Wells/b")!.InstanceId;
        // Ends the first run before another host starts. Dispose calls this again after the test,
        // so the host has to accept being disposed twice.
        host.Dispose();

        int again;
        // A different load order and some run-time ids handed out first must not matter.
        using (new HeadlessHost(contentRoot: content.Root))
        {
            _ = new SceneObject("noise");
            Assets.Load("Wells/b");
            again = Assets.Load("Wells/a")!.InstanceId;
        }

        // Loaded ids are positive, which leaves the negative range to copies.
        Assert.True(a > 0 && b > 0);
        Assert.NotEqual(a, b);
        Assert.Equal(a, again);
    }

    [Fact]
    public void Load_all_gives_every_asset_of_the_type_under_a_folder_by_path()
    {
        content.WriteAsset("Wells/b", "SampleWell", "{}");
        content.WriteAsset("Wells/a", "SampleWell", "{}");
        content.WriteAsset("Wells/Deep/c", "SampleWell", "{}");
        content.WriteAsset("Wells/rig", "SampleRig", "{}");
        content.WriteAsset("WellsElsewhere/d", "SampleWell", "{}");

        var wells = Assets.LoadAll<SampleWell>("Wells");

        // The order is by character code: "D" comes before "a". The rig is left out by its type,
        // and "WellsElsewhere/d" because a folder matches up to the slash and not as a bare
        // prefix.
        Assert.Equal(["Wells/Deep/c", "Wells/a", "Wells/b"], wells.Select(w => w.Path));
        Assert.Same(Assets.Load("Wells/a"), wells[1]);
        // A trailing slash changes nothing. Asking for the base type counts the three wells and
        // the rig.
        Assert.Equal(4, Assets.LoadAll<DataAsset>("Wells/").Count);
        Assert.Empty(Assets.LoadAll<SampleWell>("Nowhere"));
    }

    [Fact]
    public void Bound_events_in_content_call_the_target_assets_with_event_or_constant_arguments()
    {
        // A binding with an "argument" passes that constant, converted to the operation's
        // parameter type: text, an enum name or an asset path. Without one, the event's own value
        // is passed, if it has one. So filled.Invoke(4) gives Fill(4) from the first binding and
        // Fill(9) from the second.
        content.WriteAsset("Wells/a", "SampleWell", """
            {
              "drained": [
                { "target": "Wells/b", "operation": "Drain" },
                { "target": "Wells/a", "operation": "Note", "argument": "low" },
                { "target": "Wells/b", "operation": "Rate", "argument": "High" },
                { "target": "Wells/b", "operation": "Link", "argument": "Wells/a" }
              ],
              "filled": [ { "target": "Wells/b", "operation": "Fill" }, { "target": "Wells/b", "operation": "Fill", "argument": 9 } ]
            }
            """);
        content.WriteAsset("Wells/b", "SampleWell", "{}");
        var a = Assets.Load<SampleWell>("Wells/a")!;
        var b = Assets.Load<SampleWell>("Wells/b")!;

        a.drained.Invoke();
        a.filled.Invoke(4);

        Assert.Equal(["Note(low)"], a.journal);
        // Bindings run in the order they have in the file.
        Assert.Equal(["Drain", "Rate(High)", "Link(Wells/a)", "Fill(4)", "Fill(9)"], b.journal);
    }
}
