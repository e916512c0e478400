/*
 * Exercises the extension helpers for lists, colliders, animators, hierarchy lookups, strings,
 * vectors, rectangles and position constraints. The tests build their own small scenes or literals
 * and don't depend on each other. xUnit creates the class anew for each test case, so each has its
 * own host, closed by Dispose. Where destruction or a constraint has to take effect, the test runs
 * a frame before it looks at the result.
 */
using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Tests.Utils;

public sealed class ExtensionHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Shuffle_and_random_picks_give_permutations_and_distinct_entries_of_the_list()
    {
        int[] source = [1, 2, 3, 4, 5, 6, 7, 8];
        var shuffled = source.ToList();
        shuffled.Shuffle();
        // Sorting the shuffled copy has to give back the source, which rules out lost or repeated
        // entries. The next check then asks that the order itself has changed.
        Assert.Equal(source, shuffled.Order());
        Assert.NotEqual(source, shuffled);

        var three = source.GetRandom(3);
        Assert.Equal(3, three.Distinct().Count());
        Assert.All(three, n => Assert.Contains(n, source));
        // Asking for 20 out of 8 is allowed and still brings back all eight entries.
        Assert.Equal(source.Length, source.GetRandom(20).Distinct().Count());
        Assert.Contains(source.GetRandom(), source);
    }

    [Fact]
    public void The_shared_sequence_makes_shuffles_repeatable_from_a_seed()
    {
        var first = Enumerable.Range(0, 20).ToList();
        var second = Enumerable.Range(0, 20).ToList();
        RandomNumbers.Seed(7);
        first.Shuffle();
        // The first shuffle has moved the shared sequence on, so it is seeded again to give the
        // second list the same draws. Both lists also start in the same order, without which equal
        // draws would give different results.
        RandomNumbers.Seed(7);
        second.Shuffle();

        Assert.Equal(first, second);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void Asking_for_fewer_than_two_random_entries_gives_one(int amount)
    {
        string[] source = ["a", "b", "c"];
        // Zero and negative amounts are raised to one entry; they neither throw nor return an
        // empty list.
        Assert.Single(source.GetRandom(amount));
    }

    [Fact]
    public void Sanitize_drops_empty_and_destroyed_entries_keeping_order()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var gone = new SceneObject("gone");
        // Destruction needs a frame to complete. After it, gone is still a non-null reference, so
        // Sanitize has to recognise a destroyed object as well as a plain null.
        SceneObject.Destroy(gone);
        host.RunFrame();
        var list = new List<SceneObject?> { a, null, gone, b, null };

        list.Sanitize();

        Assert.Equal([a, b], list);
        Assert.Equal(b, list.GetLast());
        // The helper is an extension method, so it can be called on a null list and counts it as
        // empty.
        Assert.True(((List<int>?)null).IsInvalidOrEmpty());
        Assert.True(new List<int>().IsInvalidOrEmpty());
        Assert.True(new[] { 1 }.IsValidAndNotEmpty());
    }

    [Fact]
    public void Autosizing_to_no_bounds_fits_a_zero_box_at_the_origin()
    {
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(1, 2, 3);

        box.AutosizeColliderToBounds([]);

        // Center is relative to the object, so a box at the world origin has the negated position
        // as its center.
        Assert.Equal((new Vector3(-1, -2, -3), Vector3.Zero), (box.Center, box.Size));
    }

    [Fact]
    public void Autosizing_encloses_child_renderers_and_colliders_but_not_the_collider_itself()
    {
        var rig = new SceneObject("rig");
        rig.Transform.Position = new Vector3(10, 0, 0);
        var body = new SceneObject("body", rig.Transform);
        body.AddComponent<MeshRenderer>();
        // The renderer's unit box is scaled to 2 × 4 × 2 around x = 10, so it spans x from 9 to
        // 11.
        body.Transform.LocalScale = new Vector3(2, 4, 2);
        var arm = new SceneObject("arm", rig.Transform);
        arm.Transform.LocalPosition = new Vector3(3, 0, 0);
        arm.AddComponent<SphereCollider>().Radius = 0.5f;
        var box = rig.AddComponent<BoxCollider>();
        // The large size would swallow the other bounds if the collider counted itself, so the
        // smaller results below prove that it is left out.
        box.Size = new Vector3(50, 50, 50);

        box.AutosizeCollider();
        // The sphere on the arm spans x from 12.5 to 13.5. Together with the body that is 9 to
        // 13.5: 4.5 wide, centred on 11.25, which is 1.25 from the rig at 10.
        Assert.Equal((new Vector3(1.25f, 0, 0), new Vector3(4.5f, 4, 2)), (box.Center, box.Size));

        box.AutosizeColliderOnlyMeshes();
        Assert.Equal((Vector3.Zero, new Vector3(2, 4, 2)), (box.Center, box.Size));

        // The box beside it now counts among the colliders: x from 9 to 13.5.
        var capsule = rig.AddComponent<CapsuleCollider>();
        capsule.AutosizeColliderOnlyColliders();
        // The height is the full 4 along Y, and the radius is half of the wider horizontal side,
        // 4.5 / 2 = 2.25. This relies on the box having just been shrunk to the body.
        Assert.Equal((new Vector3(1.25f, 0, 0), 4f, 2.25f), (capsule.Center, capsule.Height, capsule.Radius));

        var sphere = rig.AddComponent<SphereCollider>();
        sphere.AutosizeColliderOnlyMeshes();
        // The radius is half of the longest side of the 2 × 4 × 2 bounds, not half of their
        // diagonal.
        Assert.Equal(2f, sphere.Radius);
    }

    [Fact]
    public void Animator_parameters_are_set_only_when_the_controller_has_one_of_that_kind()
    {
        var controller = new AnimatorController()
            .AddParameter("Speed", ControllerParameterKind.Float)
            .AddParameter("Jump", ControllerParameterKind.Trigger);
        var animator = new SceneObject("worker").AddComponent<Animator>();
        animator.Controller = controller;
        int speed = Animator.ParameterId("Speed");

        Assert.True(animator.HasParameter(speed));
        Assert.False(animator.HasParameter(Animator.ParameterId("Carry")));
        Assert.False(((Animator?)null).HasParameter(speed));
        Assert.True(animator.SafeSetParameter(speed, 2.5f));
        Assert.Equal(2.5f, animator.GetFloat(speed));
        // Speed exists as a float, so setting it as a bool is refused. The next line is refused
        // because the controller has no Carry at all.
        Assert.False(animator.SafeSetParameter(speed, true));
        Assert.False(animator.SafeSetParameter(Animator.ParameterId("Carry"), 1));
        Assert.True(animator.SafeSetParameter(Animator.ParameterId("Jump")));
    }

    [Fact]
    public void Paths_and_lookups_walk_the_hierarchy()
    {
        var field = new SceneObject("Field");
        var pump = new SceneObject("Pump", field.Transform);
        var valve = new SceneObject("Valve", pump.Transform);
        var box = field.AddComponent<BoxCollider>();

        Assert.Equal("Field/Pump/Valve", valve.GetPath());
        Assert.True(valve.TryGetComponentInParent(out BoxCollider? found));
        Assert.Same(box, found);
        // The search goes down from Pump and so doesn't see the box on Field, its parent.
        Assert.False(pump.TryGetComponentInChildren(out BoxCollider? none));
        Assert.Null(none);
        Assert.Equal(AppInfo.Platform, PlumoGameObjectExtensions.CurrentPlatform());
    }

    /// <summary>
    /// The letters f, i, r and e all occur in "refinery", though not as the word "fire". The g of
    /// "gas" does not occur, so that row fails.
    /// </summary>
    [Theory]
    [InlineData("refinery", "fire", true)]
    [InlineData("refinery", "gas", false)]
    [InlineData("oil", "", true)]
    public void ContainsExt_asks_for_every_character_in_any_order(string a, string b, bool expected)
    {
        Assert.Equal(expected, a.ContainsExt(b));
    }

    [Theory]
    [InlineData("  a ", true)]
    [InlineData("   ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void HasCharacter_looks_past_spaces(string? text, bool expected)
    {
        Assert.Equal(expected, text.HasCharacter());
    }

    [Fact]
    public void Vector_helpers()
    {
        // The equation x² - 2x - 3 = 0 has the roots 3 and -1, with the larger one in X. On the
        // next line x² + 1 = 0 has no real root, and the result is NaN instead of an exception.
        Assert.Equal(new Vector2(3, -1), PlumoVector2Extensions.QuadraticFormula(1, -2, -3));
        Assert.True(float.IsNaN(PlumoVector2Extensions.QuadraticFormula(1, 0, 1).X));
        Assert.Equal(new Vector3(2, 0, 5), new Vector2(2, 5).FromPlaneToVector3());
        Assert.Equal((2f, 5f), (new Vector2(5, 2).MinXY(), new Vector2(5, 2).MaxXY()));
        Assert.Equal(new Vector2(1, 3), new Vector3(1, 2, 3).ToVector2XZ());
        // Each component is clamped on its own: -4 rises to 0, 2 stays, and 9 drops to 1.
        Assert.Equal(new Vector3(0, 2, 1), new Vector3(-4, 2, 9).Clamp(Vector3.Zero, new Vector3(1, 2, 1)));
        Assert.True(LayerMask.FromLayers(3).DoesNotContain(4));
    }

    [Fact]
    public void Random_ranges_stay_inside_their_ends_and_reach_an_inclusive_maximum()
    {
        // The box reaches from 4 to 6 in Y. With ignoreY the point keeps the centre height of 5
        // and varies only in X and Z.
        var bounds = new Bounds(new Vector3(0, 5, 0), new Vector3(2, 2, 2));
        var seen = new HashSet<int>();
        // The number of draws makes it practically certain that 1, 2 and 3 each turn up, which the
        // check after the loop needs.
        for (int i = 0; i < 200; i++)
        {
            var point = bounds.RandomPointInBounds(ignoreY: true);
            Assert.True(bounds.Contains(point));
            Assert.Equal(5f, point.Y);
            seen.Add(new IntVector2(1, 3).RandomFloatMinMax(maxInclusive: true));
            Assert.InRange(new IntVector2(1, 3).RandomFloatMinMax(maxInclusive: false), 1, 2);
        }
        Assert.Equal([1, 2, 3], seen.Order());
    }

    // A free-standing element whose pivot sits at (x, y).
    private static RectangleTransform Element(float x, float y, float w, float h, float scaleX = 1f, float scaleY = 1f, float pivot = 0.5f)
    {
        var rect = new SceneObject("element").AddComponent<RectangleTransform>();
        rect.Pivot = new Vector2(pivot);
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        rect.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        return rect;
    }

    /// <summary>
    /// The corner is the position minus half the scaled size: 10 - 50 = -40 and 20 - 25 = -5.
    /// Scaling by 2 and 0.5 gives 200 × 25 and the corner (-90, 7.5). Mirroring keeps the negative
    /// width, so x becomes 10 + 50 = 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f, -40f, -5f, 100f, 50f)]
    [InlineData(1f, 1f, 0f, -40f, -5f, 100f, 50f)]
    [InlineData(2f, 0.5f, 0.5f, -90f, 7.5f, 200f, 25f)]
    [InlineData(-1f, 1f, 0.5f, 60f, -5f, -100f, 50f)]
    public void WorldRect_is_the_scaled_size_centred_on_the_position_whatever_the_pivot(float scaleX, float scaleY, float pivot, float x, float y, float w, float h)
    {
        var element = Element(10, 20, 100, 50, scaleX, scaleY, pivot);

        Assert.Equal(new AlignedRect(x, y, w, h), element.WorldRect());
    }

    /// <summary>
    /// The first element spans -50 to 50. At 100 the second one starts at 50, so the two only share
    /// an edge, and that is not an overlap. A scale of -1 gives a negative width, which counts only
    /// when inverse is allowed.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f, false, true)]
    [InlineData(100f, 1f, false, false)]
    [InlineData(150f, 1f, false, false)]
    [InlineData(50f, -1f, false, false)]
    [InlineData(50f, -1f, true, true)]
    [InlineData(150f, -1f, true, false)]
    public void Overlaps_needs_shared_area_and_counts_a_mirrored_element_only_when_inverse_is_allowed(float otherX, float otherScaleX, bool allowInverse, bool expected)
    {
        var first = Element(0, 0, 100, 100);
        var second = Element(otherX, 0, 100, 100, otherScaleX);

        Assert.Equal(expected, first.Overlaps(second, allowInverse));
        Assert.Equal(expected, second.Overlaps(first, allowInverse));
    }

    [Fact]
    public void SetConstraint_adds_a_source_to_an_empty_constraint_and_switches_it_on()
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(3, 0, 0);
        var constraint = new SceneObject("follower").AddComponent<PositionConstraint>();
        // Switched off first, so that IsActive below can be true only through SetConstraint.
        constraint.IsActive = false;

        constraint.SetConstraint(target, new Vector3(0, 1, 0));
        // The constraint moves its object during a frame: the target at (3, 0, 0) plus the offset
        // (0, 1, 0) gives (3, 1, 0).
        host.RunFrame();

        Assert.Equal((1, target, 1f), (constraint.SourceCount, constraint.GetSource(0).Transform, constraint.GetSource(0).Weight));
        Assert.True(constraint.IsActive);
        Assert.Equal(new Vector3(3, 1, 0), constraint.Transform.Position);
    }

    [Fact]
    public void SetConstraint_replaces_only_the_first_source_and_ClearConstraint_removes_them_all()
    {
        var old = new SceneObject("old").Transform;
        var other = new SceneObject("other").Transform;
        var target = new SceneObject("target").Transform;
        var constraint = new SceneObject("follower").AddComponent<PositionConstraint>();
        constraint.AddSource(new ConstraintSource(old, 0.5f));
        constraint.AddSource(new ConstraintSource(other, 2f));

        constraint.SetConstraint(target, Vector3.Zero);

        Assert.Equal(2, constraint.SourceCount);
        // The new source gets weight 1 and does not inherit the 0.5 of the one it replaces.
        Assert.Equal(new ConstraintSource(target, 1f), constraint.GetSource(0));
        Assert.Equal(new ConstraintSource(other, 2f), constraint.GetSource(1));

        constraint.ClearConstraint();
        Assert.Equal(0, constraint.SourceCount);
    }
}
