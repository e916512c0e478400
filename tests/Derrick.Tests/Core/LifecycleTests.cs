
/*
 * Pins down which lifecycle hooks a component gets, in what order, and when, as its object is
 * created, switched on and off, paused or destroyed. Most tests attach Recorder components that
 * share one journal, run short frames through the host and compare the whole journal, so an extra
 * or missing call fails as surely as a misplaced one. Clearing the journal between steps confines
 * a comparison to the calls made since then.
 */
namespace Derrick.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    // Short enough that no physics step runs, which these tests leave out.
    private const float Tick = 0.001f;

    private readonly HeadlessHost host = new();
    private readonly List<string> journal = new();

    public void Dispose() => host.Dispose();

    private Recorder Add(SceneObject sceneObject, string label)
    {
        // The journal and label are set before the component is attached, because on an active
        // object OnCreated and OnEnabled run inside AddComponent. With the generic overload those
        // two calls would land in the recorder's own default list, without a label.
        var recorder = new Recorder { Journal = journal, Label = label };
        sceneObject.AddComponent(recorder);
        return recorder;
    }

    [Fact]
    public void Created_then_enabled_at_once_first_frame_before_the_first_frame_hooks()
    {
        var sceneObject = new SceneObject("a");
        Add(sceneObject, "a");
        Assert.Equal(["a.OnCreated", "a.OnEnabled"], journal);

        host.RunFrame(Tick);
        Assert.Equal(["a.OnCreated", "a.OnEnabled", "a.OnFirstFrame", "a.OnFrame", "a.OnAfterFrame"], journal);

        // The second frame shows that OnFirstFrame is not repeated.
        journal.Clear();
        host.RunFrame(Tick);
        Assert.Equal(["a.OnFrame", "a.OnAfterFrame"], journal);
    }

    [Fact]
    public void Components_on_an_inactive_object_wait_to_be_created_until_it_is_activated()
    {
        var sceneObject = new SceneObject("a");
        sceneObject.SetActive(false);
        Add(sceneObject, "a");
        // A whole frame passes with no entry at all, so even OnCreated is held back while the
        // object is inactive.
        host.RunFrame(Tick);
        Assert.Empty(journal);

        sceneObject.SetActive(true);
        host.RunFrame(Tick);
        Assert.Equal(["a.OnCreated", "a.OnEnabled", "a.OnFirstFrame", "a.OnFrame", "a.OnAfterFrame"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_without_a_second_first_frame()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var childRecorder = Add(child, "child");
        host.RunFrame(Tick);
        journal.Clear();

        parent.SetActive(false);
        // The child's own flag stays true while its effective state turns false, since that also
        // depends on the parent. This is what lets the child come back by itself when the parent
        // does.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.False(childRecorder.IsActiveAndEnabled);
        host.RunFrame(Tick);
        Assert.Equal(["child.OnDisabled"], journal);

        journal.Clear();
        parent.SetActive(true);
        // The child already had its first frame before the switch, so only OnEnabled precedes the
        // normal frame hooks here.
        host.RunFrame(Tick);
        Assert.Equal(["child.OnEnabled", "child.OnFrame", "child.OnAfterFrame"], journal);
    }

    [Fact]
    public void A_child_that_is_inactive_itself_stays_off_when_its_parent_comes_back()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        // Switched off on its own before the parent is toggled, so the parent's return must not
        // override the child's own flag.
        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.True(parent.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Disabling_a_component_stops_its_hooks_but_not_its_neighbours()
    {
        var sceneObject = new SceneObject("a");
        var first = Add(sceneObject, "first");
        Add(sceneObject, "second");
        host.RunFrame(Tick);
        journal.Clear();

        first.Enabled = false;
        host.RunFrame(Tick);
        Assert.Equal(["first.OnDisabled", "second.OnFrame", "second.OnAfterFrame"], journal);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_children_included()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        Add(parent, "parent");
        Add(child, "child");
        host.RunFrame(Tick);
        journal.Clear();

        SceneObject.Destroy(parent);
        // Destroy only marks the object. It still exists and gets its hooks until the end of the
        // next frame, so code running in that frame can still use it.
        Assert.True(SceneObject.Exists(parent));
        Assert.True(parent.IsDestroyPending);
        host.RunFrame(Tick);

        // The frame still ran for them; destruction came after drawing.
        Assert.Equal(
            ["parent.OnFrame", "child.OnFrame", "parent.OnAfterFrame", "child.OnAfterFrame",
             "parent.OnDisabled", "child.OnDisabled", "parent.OnDestroyed", "child.OnDestroyed"],
            journal);
        Assert.False(SceneObject.Exists(parent));
        Assert.False(SceneObject.Exists(child));
        Assert.Empty(Scenes.ActiveScene!.RootObjects);
        Assert.Null(SceneObject.FindByName("child"));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var sceneObject = new SceneObject("a");
        var recorder = Add(sceneObject, "a");
        host.RunFrame(Tick);
        journal.Clear();

        Component.Destroy(recorder);
        host.RunFrame(Tick);
        // Like a whole object, a single component gets the rest of its frame before it is disabled
        // and destroyed.
        Assert.Equal(["a.OnFrame", "a.OnAfterFrame", "a.OnDisabled", "a.OnDestroyed"], journal);
        Assert.False(Component.Exists(recorder));
        Assert.True(SceneObject.Exists(sceneObject));
        Assert.Null(sceneObject.GetComponent<Recorder>());
    }

    [Fact]
    public void Never_created_components_get_no_destroyed_call()
    {
        var sceneObject = new SceneObject("a");
        sceneObject.SetActive(false);
        Add(sceneObject, "a");
        // The object was inactive when the recorder was added, so OnCreated has not run, and
        // neither OnDisabled nor OnDestroyed may follow.
        SceneObject.Destroy(sceneObject);
        host.RunFrame(Tick);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        // The failing object is created first so that its hook comes before the good one, which
        // then shows that the exception did not cut the frame short.
        new SceneObject("bad").AddComponent<Throws>();
        Add(new SceneObject("good"), "good");
        host.RunFrame(Tick);
        Assert.Contains(log.Errors, e => e.Contains("InvalidOperationException") && e.Contains("OnFrame"));
        Assert.Contains("good.OnFrame", journal);
    }

    [Fact]
    public void Pause_reaches_live_components_only()
    {
        Add(new SceneObject("on"), "on");
        var off = new SceneObject("off");
        Add(off, "off");
        off.SetActive(false);
        // Drops the entries made while setting up, leaving only the pause calls to compare.
        journal.Clear();
        host.Runtime.SetPaused(true);
        // Repeating the current state must not notify again: three calls give only two entries. No
        // frame is run, so the hook is called from within SetPaused.
        host.Runtime.SetPaused(true);
        host.Runtime.SetPaused(false);
        Assert.Equal(["on.OnApplicationPaused:True", "on.OnApplicationPaused:False"], journal);
    }

    [Fact]
    public void Find_by_type_sees_active_objects_unless_asked_for_inactive_ones()
    {
        var visible = new SceneObject("visible").AddComponent<Recorder>();
        var hidden = new SceneObject("hidden");
        var hiddenRecorder = hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        Assert.Same(visible, SceneObject.FindComponent<Recorder>());
        Assert.Equal([visible], SceneObject.FindComponents<Recorder>());
        // The lists are compared in order, so the results must also come in the order in which the
        // objects were created.
        Assert.Equal([visible, hiddenRecorder], SceneObject.FindComponents<Recorder>(includeInactive: true));
    }

    private sealed class Throws : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
