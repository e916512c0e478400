/*
 * Checks a constraint that holds an object at the weighted average of its source objects. The
 * constructor places the constrained object at a known start; each test adds sources, runs frames
 * and compares the resulting position. The constraint works only when a frame runs, so a change
 * made between frames shows after the next one. The last test covers how sources are carried over
 * when a template is copied.
 */
using System.Numerics;

namespace Derrick.Tests.Cameras;

public sealed class PositionConstraintTests : IDisposable
{
    /// <summary>
    /// Lies away from the origin and from the sources, so staying put cannot be mistaken for a
    /// computed average.
    /// </summary>
    private static readonly Vector3 Start = new(-7f, 1f, 2f);

    private readonly HeadlessHost host = new();
    private readonly PositionConstraint constraint;

    public PositionConstraintTests()
    {
        var constrained = new SceneObject("constrained");
        constrained.Transform.Position = Start;
        constraint = constrained.AddComponent<PositionConstraint>();
    }

    public void Dispose() => host.Dispose();

    private static Transform At(float x, float y, float z)
    {
        var source = new SceneObject("source").Transform;
        source.Position = new Vector3(x, y, z);
        return source;
    }

    /// <summary>
    /// In the second row x is (0 * 1 + 8 * 3) / 4 = 6 and y is 4 * 3 / 4 = 3; doubling both weights
    /// changes nothing. In the fourth the weights add up to only 0.5 and still give the midpoint 5,
    /// while the source at 99 has no weight and no pull. With no weight at all the object keeps its
    /// start.
    /// </summary>
    public static TheoryData<float[], Vector3> Averages => new()
    {
        // Each source: x, y, z, weight.
        { [4f, 0f, 0f, 1f], new Vector3(4f, 0f, 0f) },
        { [0f, 0f, 0f, 1f, 8f, 4f, 0f, 3f], new Vector3(6f, 3f, 0f) },
        { [0f, 0f, 0f, 2f, 8f, 4f, 0f, 6f], new Vector3(6f, 3f, 0f) },
        { [0f, 0f, 0f, 0.25f, 10f, 0f, 0f, 0.25f, 99f, 99f, 99f, 0f], new Vector3(5f, 0f, 0f) },
        { [3f, 3f, 3f, 0f, 5f, 5f, 5f, 0f], Start },
        { [], Start },
    };

    [Theory]
    [MemberData(nameof(Averages))]
    public void Stands_at_the_normalised_weighted_average_of_its_sources_or_stays_without_weight(float[] sources, Vector3 expected)
    {
        // Four numbers describe one source, hence the step of 4; an empty array adds none.
        for (int i = 0; i < sources.Length; i += 4)
        {
            constraint.AddSource(new ConstraintSource(At(sources[i], sources[i + 1], sources[i + 2]), sources[i + 3]));
        }

        host.RunFrame();

        Assert.Equal(expected, constraint.Transform.Position);
    }

    [Fact]
    public void Adds_the_offset_and_tracks_a_source_moved_in_the_same_frame()
    {
        var source = new SceneObject("moving").AddComponent<Mover>();
        constraint.AddSource(new ConstraintSource(source.Transform, 1f));
        constraint.TranslationOffset = new Vector3(0f, 2f, 0f);

        host.RunFrames(3);

        // Three frames at one unit each, plus the offset of 2. The offset counts from the source,
        // not from the start position, and a constraint running before the mover would give x = 2.
        Assert.Equal(new Vector3(3f, 2f, 0f), constraint.Transform.Position);
    }

    [Fact]
    public void Inactive_it_leaves_the_object_alone_and_active_again_it_pulls_by_its_weight_from_where_it_was_turned_on()
    {
        constraint.AddSource(new ConstraintSource(At(10f, 0f, 0f), 1f));
        constraint.IsActive = false;
        host.RunFrame();
        Assert.Equal(Start, constraint.Transform.Position);

        // Moved while inactive, because turning the constraint on takes the current position as
        // its rest position.
        constraint.Transform.Position = Vector3.Zero;
        constraint.Weight = 0.25f;
        constraint.IsActive = true;
        host.RunFrames(3);

        // A quarter of the way from its rest position, however many frames pass.
        Assert.Equal(Vector3.Zero, constraint.RestPosition);
        // 0.25 * 10 = 2.5, measured from the rest position. Pulling from the current position
        // instead would creep on to about 5.78 in three frames.
        Assert.Equal(new Vector3(2.5f, 0f, 0f), constraint.Transform.Position);
    }

    [Fact]
    public void A_destroyed_source_stops_counting()
    {
        var doomed = At(100f, 0f, 0f);
        constraint.AddSource(new ConstraintSource(At(2f, 0f, 0f), 1f));
        constraint.AddSource(new ConstraintSource(doomed, 1f));

        SceneObject.Destroy(doomed.SceneObject);
        // Destruction takes effect at the end of a frame, so the second frame is the first without
        // the doomed source. While both count, the average is x = 51.
        host.RunFrames(2);

        Assert.Equal(new Vector3(2f, 0f, 0f), constraint.Transform.Position);
    }

    [Fact]
    public void Sources_are_added_read_replaced_removed_and_cleared_by_index()
    {
        var a = At(0f, 0f, 0f);
        var b = At(1f, 0f, 0f);
        var c = At(2f, 0f, 0f);

        Assert.Equal(0, constraint.AddSource(new ConstraintSource(a, 1f)));
        Assert.Equal(1, constraint.AddSource(new ConstraintSource(b, 2f)));
        constraint.SetSource(0, new ConstraintSource(c, 3f));
        Assert.Same(c, constraint.GetSource(0).Transform);
        Assert.Equal(3f, constraint.GetSource(0).Weight);

        // Removal closes the gap: b moves from index 1 to index 0, so index 1 is out of range
        // below.
        constraint.RemoveSource(0);
        Assert.Equal(1, constraint.SourceCount);
        Assert.Same(b, constraint.GetSource(0).Transform);

        Assert.Throws<ArgumentOutOfRangeException>(() => constraint.GetSource(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => constraint.SetSource(-1, default));
        Assert.Throws<ArgumentOutOfRangeException>(() => constraint.RemoveSource(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ConstraintSource(a, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => constraint.Weight = 1.5f);

        constraint.ClearSources();
        Assert.Equal(0, constraint.SourceCount);
        // The first frame of this test, and it runs with no sources left, so the object is still
        // at its start.
        host.RunFrame();
        Assert.Equal(Start, constraint.Transform.Position);
    }

    [Fact]
    public void A_copied_template_constraint_follows_the_copy_of_its_source()
    {
        var template = SceneObject.CreateTemplate("pair");
        var anchor = new SceneObject("anchor", template.Transform);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        var follower = new SceneObject("follower", template.Transform).AddComponent<PositionConstraint>();
        follower.AddSource(new ConstraintSource(anchor.Transform, 1f));

        // The copy stands at x = 10 and its anchor 4 further along z, hence (10, 0, 4). A copied
        // constraint still tied to the template's anchor would end up elsewhere.
        var copy = SceneObject.Copy(template, new Vector3(10f, 0f, 0f), Quaternion.Identity, null);
        host.RunFrame();

        var copied = copy.Transform.Find("follower")!.SceneObject.GetComponent<PositionConstraint>()!;
        Assert.Same(copy.Transform.Find("anchor"), copied.GetSource(0).Transform);
        Assert.Equal(new Vector3(10f, 0f, 4f), copied.Transform.Position);
    }

    private sealed class Mover : Component
    {
        protected override void OnFrame() => Transform.Position += Vector3.UnitX;
    }
}
