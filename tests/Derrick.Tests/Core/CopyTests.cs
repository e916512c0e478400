/*
 * Checks what copying an object tree carries over, remaps or leaves out, and when the copy's
 * lifecycle methods run. MakeTemplate builds a crate whose fields point inside the tree, outside
 * it and at plain data; the tests copy it and compare both sides. The component classes at the end
 * supply those fields and write lifecycle calls to one static journal, which the constructor
 * empties before each test.
 */
using System.Numerics;

namespace Derrick.Tests.Core;

public sealed class CopyTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// The same list as the static one, not a snapshot, so entries made later show up here.
    /// </summary>
    private readonly List<string> journal = Announcer.Journal;

    /// <summary>
    /// The static journal outlives a test, so entries from an earlier one would otherwise be
    /// counted here.
    /// </summary>
    public CopyTests() => Announcer.Journal.Clear();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each reference stands for one case: Lid is a child, Sibling a component on the same object,
    /// Outside an object beyond the tree, and Settings.Owner a reference into the tree held by a
    /// plain class.
    /// </summary>
    private SceneObject MakeTemplate()
    {
        var template = SceneObject.CreateTemplate("crate");
        template.Tag = "Crate";
        var lid = new SceneObject("lid", template.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        var crate = template.AddComponent<Crate>();
        crate.Lid = lid.Transform;
        crate.Sibling = template.AddComponent<Announcer>();
        crate.Outside = new SceneObject("outside in the scene");
        crate.Weights = [1, 2, 3];
        crate.Labels = ["a"];
        crate.Settings = new CrateSettings { Price = 5, Owner = crate.Sibling };
        return template;
    }

    [Fact]
    public void Templates_live_outside_every_scene_and_get_no_lifecycle_calls()
    {
        var template = MakeTemplate();
        host.RunFrames(2);
        Assert.Empty(journal);
        Assert.Null(template.Scene);
        // Even a search that includes inactive objects must not find a template.
        Assert.Null(SceneObject.FindComponent<Crate>(includeInactive: true));
    }

    [Fact]
    public void A_copy_is_placed_at_the_pose_under_the_parent_and_gets_created_and_enabled_at_once()
    {
        var template = MakeTemplate();
        var parent = new SceneObject("shelf");
        parent.Transform.Position = new Vector3(0, 0, 10);
        // The pose is in world space: under a parent at z = 10 the copy still stands at (1, 2, 3).
        var copy = SceneObject.Copy(template, new Vector3(1, 2, 3), Rotation.FromEuler(0, 90, 0), parent.Transform);

        // No frame has run yet, so both calls happened inside Copy. OnFirstFrame waits for the
        // frame run below.
        Assert.Equal(["copy.OnCreated", "copy.OnEnabled"], journal);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.Transform.Position) < 1e-4f);
        Assert.Equal("Crate", copy.Tag);
        Assert.False(copy.IsTemplate);
        Assert.True(copy.InstanceId < 0);
        Assert.NotEqual(template.InstanceId, copy.InstanceId);
        host.RunFrame();
        Assert.Contains("copy.OnFirstFrame", journal);
    }

    [Fact]
    public void References_inside_the_tree_are_remapped_and_outside_ones_kept()
    {
        var template = MakeTemplate();
        var original = template.GetComponent<Crate>()!;
        var copy = SceneObject.Copy(template).GetComponent<Crate>()!;

        Assert.NotSame(original, copy);
        // The copied lid, not the template's: a reference into the tree has to lead to the
        // counterpart in the copy.
        Assert.Same(copy.SceneObject.Transform.GetChild(0), copy.Lid);
        Assert.Same(copy.SceneObject.GetComponent<Announcer>(), copy.Sibling);
        Assert.Same(original.Outside, copy.Outside);
        // Remapping reaches through the plain settings object as well, while its price is carried
        // over unchanged.
        Assert.Same(copy.Sibling, copy.Settings!.Owner);
        Assert.Equal(5, copy.Settings.Price);
        Assert.Equal(0, copy.RunTimeCounter);
    }

    [Fact]
    public void Collections_and_plain_classes_are_copied_not_shared()
    {
        var template = MakeTemplate();
        var original = template.GetComponent<Crate>()!;
        var copy = SceneObject.Copy(template).GetComponent<Crate>()!;
        Assert.NotSame(original.Cache, copy.Cache);
        // Changes go to the copy and the checks read the template, so a shared array, list or
        // settings object would show there.
        copy.Weights[0] = 99;
        copy.Labels.Add("b");
        copy.Settings!.Price = 7;
        Assert.Equal([1, 2, 3], original.Weights);
        Assert.Equal(["a"], original.Labels);
        Assert.Equal(5, original.Settings!.Price);
    }

    [Fact]
    public void Copying_a_component_returns_the_copys_matching_component_and_keeps_inactive_children_inactive()
    {
        var template = MakeTemplate();
        template.Transform.GetChild(0).SceneObject.SetActive(false);
        var crate = template.GetComponent<Crate>()!;
        // Given a component, Copy duplicates its whole object with the children and returns the
        // counterpart of that component.
        var copy = SceneObject.Copy(crate, Vector3.Zero, Quaternion.Identity);
        Assert.IsType<Crate>(copy);
        Assert.NotSame(crate, copy);
        // The lid keeps its own inactive state although the copied crate is active.
        Assert.False(copy.Lid!.SceneObject.ActiveSelf);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Fields_are_in_place_before_the_copy_wakes()
    {
        var template = SceneObject.CreateTemplate("probe");
        // Set after the component was added, so only the copy can find 42 when it is created.
        template.AddComponent<SeesItsFields>().Value = 42;
        var copy = SceneObject.Copy(template).GetComponent<SeesItsFields>()!;
        // The template gets no OnCreated, so its own SeenWhenCreated stays 0. A 42 here can only
        // come from the copy's OnCreated reading a field that was already filled.
        Assert.Equal(42, copy.SeenWhenCreated);
    }

    /// <summary>
    /// Neither a component nor a scene object, so each copy gets its own instance instead of a
    /// shared reference.
    /// </summary>
    public sealed class CrateSettings
    {
        public int Price;
        public Component? Owner;
    }

    public sealed class Crate : Component
    {
        public Transform? Lid;
        public Component? Sibling;
        public SceneObject? Outside;
        public int[] Weights = [];
        public List<string> Labels = new();
        public CrateSettings? Settings;

        // Not content: a copy gets its own from the constructor instead of sharing this one.
        public Dictionary<string, int> Cache = new();

        // Run-time state: not authored, so a copy starts fresh.
        private int runTimeCounter;

        public int RunTimeCounter => runTimeCounter;

        protected override void OnFrame() => runTimeCounter++;
    }

    /// <summary>Writes to one shared journal: a list field would be copied along with the object.</summary>
    public sealed class Announcer : Component
    {
        public static readonly List<string> Journal = new();

        protected override void OnCreated() => Journal.Add("copy.OnCreated");

        protected override void OnEnabled() => Journal.Add("copy.OnEnabled");

        protected override void OnFirstFrame() => Journal.Add("copy.OnFirstFrame");
    }

    public sealed class SeesItsFields : Component
    {
        public int Value;
        public int SeenWhenCreated;

        /// <summary>
        /// Keeps what Value was at that moment; looking at Value after Copy returns could not tell
        /// whether it was filled in time.
        /// </summary>
        protected override void OnCreated() => SeenWhenCreated = Value;
    }
}
