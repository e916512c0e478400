/*
 * Checks how Singleton<T> picks its instance, using scenes that create objects in a known order.
 * Beacon records what its creation hook returned and how many frames it ran, and EarlyReader asks
 * for the instance before any Beacon has been created. The tests then follow the survivor through
 * a duplicate, a scene change and its own destruction.
 */
using Derrick;
using Plumo.Utils;

namespace Plumo.Tests.Utils;

public sealed class Beacon : Singleton<Beacon>
{
    /// <summary>
    /// Stays null until the creation hook runs, then holds the base result: true for the instance
    /// that is kept, false for a duplicate.
    /// </summary>
    public bool? createdAsSurvivor;
    public int frames;

    protected override bool OnSingletonCreated() => (createdAsSurvivor = base.OnSingletonCreated()).Value;

    protected override void OnFrame() => frames++;
}

/// <summary>Reads the singleton while it is being created itself, before the singleton placed after it.</summary>
public sealed class EarlyReader : Component
{
    public Beacon? seen;

    protected override void OnCreated() => seen = Beacon.Instance;
}

public sealed class SingletonTests
{
    /// <summary>
    /// The order matters: the reader must come before both Beacons, and "first" before "second",
    /// for the early lookup and the choice of survivor to mean anything.
    /// </summary>
    private static readonly SceneDefinition Field = new("Field", _ =>
    {
        new SceneObject("reader").AddComponent<EarlyReader>();
        new SceneObject("first").AddComponent<Beacon>();
        new SceneObject("second").AddComponent<Beacon>();
    });

    /// <summary>
    /// Has no Beacon of its own, so one found after loading it must have survived from Field.
    /// </summary>
    private static readonly SceneDefinition Town = new("Town", _ => new SceneObject("square"));

    [Fact]
    public void The_first_instance_is_found_before_it_is_created_and_a_duplicate_removes_itself_without_running()
    {
        using var host = new HeadlessHost([Field, Town]);
        host.LoadSceneNow("Field");
        var reader = SceneObject.FindComponent<EarlyReader>()!;
        var first = SceneObject.FindByName("first")!.GetComponent<Beacon>()!;
        // Inactive objects are included so that the duplicate is found whatever state it is in
        // before its removal.
        var second = SceneObject.FindComponents<Beacon>(includeInactive: true).Single(b => b != first);

        Assert.Same(first, reader.seen);
        Assert.Same(first, Beacon.Instance);
        Assert.True(first.createdAsSurvivor);
        Assert.False(second.createdAsSurvivor);

        // The duplicate is gone after this frame, and its frame count of 0 shows it never ran
        // while the first ran once.
        host.RunFrame();
        Assert.False(SceneObject.Exists(second.SceneObject));
        Assert.Equal((1, 0), (first.frames, second.frames));

        host.LoadSceneNow("Town");
        Assert.True(SceneObject.Exists(first.SceneObject));
        Assert.Same(first, Beacon.Instance);
    }

    [Fact]
    public void After_its_object_is_destroyed_the_instance_is_searched_again()
    {
        using var host = new HeadlessHost();
        var only = Spawn.Component<Beacon>("only", b => b.dontDestroyOnLoad = false);
        Assert.True(Beacon.InstanceIsValid);

        SceneObject.Destroy(only.SceneObject);
        host.RunFrame();
        // The destroyed object is not handed out: a new search finds nothing and gives null. The
        // next Beacon placed is then accepted as the survivor, not treated as a duplicate.
        Assert.Null(Beacon.Instance);
        Assert.False(Beacon.InstanceIsValid);

        var next = Spawn.Component<Beacon>("next");
        Assert.Same(next, Beacon.Instance);
        Assert.True(next.createdAsSurvivor);
    }
}
