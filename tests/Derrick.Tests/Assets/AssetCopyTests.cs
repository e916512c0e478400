/*
 * Checks what Assets.Copy duplicates, what it shares and what it resets. Each test writes JSON
 * assets into its own content folder, loads one through the host built on that folder, copies it,
 * and then compares the two after changing or invoking one of them. Lists and plain objects must
 * be separate, while referenced assets and templates stay the same instances. Fields marked
 * RuntimeOnly start afresh in the copy, and its load hook runs again.
 */
namespace Derrick.Tests.DataAssets;

public sealed class AssetCopyTests : IDisposable
{
    private readonly ContentFolder content = new();
    private readonly HeadlessHost host;

    public AssetCopyTests()
    {
        host = new HeadlessHost(contentRoot: content.Root);
    }

    public void Dispose()
    {
        // The host was built on the folder, so it is shut down first.
        host.Dispose();
        content.Dispose();
    }

    [Fact]
    public void A_copy_owns_its_lists_and_plain_objects_but_shares_assets_and_templates()
    {
        var rig = SceneObject.CreateTemplate("Rig");
        // Must precede the load, because "rigTemplate" is looked up in the registry by name.
        TemplateRegistry.Register("Rig", rig);
        content.WriteAsset("Wells/partner", "SampleWell", """{ "title": "partner" }""");
        content.WriteAsset("Wells/a", "SampleWell", """
            {
              "title": "A", "count": 4, "secret": 8, "position": [1, 2, 3],
              "words": ["crude"], "numbers": [1, 2], "band": { "min": 1, "max": 2 },
              "tiers": [ { "level": 1, "bonuses": [5] } ],
              "partner": "Wells/partner", "neighbours": ["Wells/partner"], "rigTemplate": "Rig"
            }
            """);
        var original = Assets.Load<SampleWell>("Wells/a")!;

        var copy = Assets.Copy(original);
        // The changes reach each level of nesting: a list, an array, an object inside a list, a
        // list inside that object, and a list of references. A shallower copy would let one of
        // them show in the original.
        copy.words.Add("gas");
        copy.numbers[0] = 99;
        copy.tiers[0].level = 2;
        copy.tiers[0].bonuses.Add(6);
        copy.neighbours.Clear();

        Assert.NotSame(original, copy);
        Assert.Equal(("A", 4, 8, new System.Numerics.Vector3(1, 2, 3)), (copy.title, copy.count, copy.Secret, copy.position));
        Assert.Equal((1f, 2f), (copy.band.min, copy.band.max));
        Assert.Equal(["crude"], original.words);
        Assert.Equal([1, 2], original.numbers);
        Assert.Equal(1, original.tiers[0].level);
        Assert.Equal([5], original.tiers[0].bonuses);
        Assert.Single(original.neighbours);
        Assert.Same(original.partner, copy.partner);
        Assert.Same(rig, copy.rigTemplate);
        // The copy must not take the original's place in the cache under its path.
        Assert.Same(original, Assets.Load("Wells/a"));
    }

    [Fact]
    public void A_copy_keeps_the_name_loses_the_path_gets_a_fresh_negative_id_and_prepares_itself()
    {
        content.WriteAsset("Wells/partner", "SampleWell", """{ "title": "partner" }""");
        content.Write("Wells/a", """{ "type": "SampleWell", "name": "Alpha", "fields": { "partner": "Wells/partner" } }""");
        var original = Assets.Load<SampleWell>("Wells/a")!;
        // Set on the original so that a copied run-time field would show up as 5 instead of 0.
        original.scratch = 5;

        var first = Assets.Copy(original);
        var second = Assets.Copy(original);

        Assert.Equal(("Alpha", null), (first.Name, first.Path));
        // Loaded assets have positive ids, so a negative id cannot clash with one.
        Assert.True(first.InstanceId < 0 && second.InstanceId < 0);
        Assert.NotEqual(first.InstanceId, second.InstanceId);
        Assert.Equal(0, first.scratch);
        // A count of 1 shows that the hook ran on the copy and that the original's count was not
        // carried over, which would give 2.
        Assert.Equal((1, "partner"), (first.loadedCalls, first.partnerTitleWhenLoaded));
        Assert.Equal(1, original.loadedCalls);
    }

    [Fact]
    public void A_copys_bound_events_call_the_copy_for_bindings_to_itself_and_the_same_asset_otherwise()
    {
        content.WriteAsset("Wells/other", "SampleWell", "{}");
        content.WriteAsset("Wells/a", "SampleWell", """
            { "drained": [ { "target": "Wells/a", "operation": "Drain" }, { "target": "Wells/other", "operation": "Drain" } ] }
            """);
        var original = Assets.Load<SampleWell>("Wells/a")!;
        var other = Assets.Load<SampleWell>("Wells/other")!;
        // Invoked before copying, so a journal carried over would leave two entries in the copy.
        // The other asset is called once by each event and ends with two.
        original.drained.Invoke();

        var copy = Assets.Copy(original);
        copy.drained.Invoke();

        Assert.Equal(["Drain"], original.journal);
        Assert.Equal(["Drain"], copy.journal);
        Assert.Equal(["Drain", "Drain"], other.journal);
    }

    [Fact]
    public void A_loaded_asset_and_its_copy_print_as_their_name_and_type()
    {
        content.WriteAsset("Wells/North", "SampleWell", """{ "title": "N" }""");
        var original = Assets.Load<SampleWell>("Wells/North")!;

        // With no "name" in the file, the name is the last part of the path.
        Assert.Equal("North (SampleWell)", original.ToString());
        Assert.Equal("North (SampleWell)", $"{Assets.Copy(original)}");
    }
}
