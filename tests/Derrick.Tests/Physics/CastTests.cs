/*
 * Checks PhysicsWorld's ray, line and sphere queries, first against hand-worked distances and
 * normals, then against a plain loop over every collider. Each test opens a HeadlessHost and fills
 * the world through the PhysicsScene helpers, then queries it, in some cases after a step or after
 * changing a collider. The last test scatters colliders with a fixed seed, and CompareRays and
 * CompareOverlaps hold the world's answers against those of the colliders themselves, round after
 * round, while some move and others are destroyed.
 */
using System.Numerics;
using static Derrick.Tests.Physics.PhysicsScene;

namespace Derrick.Tests.Physics;

public sealed class CastTests
{
    private static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    /// <summary>
    /// Compares by distance between the points rather than per component; the limit itself is
    /// already a failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Distances are worked out for a target at the origin. For the second sphere row the ray
    /// passes 0.6 off centre, so it meets the unit sphere sqrt(1 - 0.36) = 0.8 before the middle: 5
    /// - 0.8 = 4.2. The third capsule row passes 0.3 beyond the core's end at x = -1, so it meets
    /// the round cap sqrt(0.25 - 0.09) = 0.4 before the middle, with normal (-0.3, 0, -0.4) / 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        // target, ray origin, ray direction -> distance, normal
        { "sphere", new Vector3(0f, 0f, -5f), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "sphere", new Vector3(0.6f, 0f, -5f), Vector3.UnitZ, 5f - 0.8f, new Vector3(0.6f, 0f, -0.8f) },
        { "box", new Vector3(-4f, 0.3f, 0.2f), Vector3.UnitX, 3f, -Vector3.UnitX },
        { "box", new Vector3(0.1f, 6f, 0f), -Vector3.UnitY, 5f, Vector3.UnitY },
        // Turned 45 degrees about Y, the box shows an edge to -Z; off-centre the ray meets a slanted face.
        { "turned box", new Vector3(0.2f, 0f, -5f), Vector3.UnitZ, 5f - MathF.Sqrt(0.5f) + 0.2f, new Vector3(MathF.Sqrt(0.5f), 0f, -MathF.Sqrt(0.5f)) },
        // Capsule along X, radius 0.5, core x in [-1, 1].
        { "capsule", new Vector3(0.3f, 0f, -5f), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "capsule", new Vector3(-6f, 0f, 0f), Vector3.UnitX, 4.5f, -Vector3.UnitX },
        { "capsule", new Vector3(-1.3f, 0f, -5f), Vector3.UnitZ, 5f - 0.4f, new Vector3(-0.6f, 0f, -0.8f) },
        { "capsule", new Vector3(0f, 5f, -5f), Vector3.Normalize(new Vector3(0f, -1f, 1f)), MathF.Sqrt(50f) - 0.5f, Vector3.Normalize(new Vector3(0f, 1f, -1f)) },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Rays_hit_each_shape_at_the_exact_distance_and_normal(string target, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        using var host = new HeadlessHost();
        // The sizes here belong to the distances in ShapeCases, so change them together. The
        // capsule's total length of 3 less two radii of 0.5 leaves the core of length 2.
        Collider collider = target switch
        {
            "sphere" => Sphere("target", Vector3.Zero, 1f),
            "box" => Box("target", Vector3.Zero, new Vector3(2f)),
            "turned box" => Box("target", Vector3.Zero, Vector3.One, rotation: About(Vector3.UnitY, 45f)),
            _ => Capsule("target", Vector3.Zero, 0.5f, 3f, direction: 0),
        };
        // Moved away from the origin, so world and local space differ.
        var offset = new Vector3(7f, -2f, 3f);
        collider.Transform.Position += offset;

        // The direction is three times too long on purpose: the distance must still come back in
        // world units, not in multiples of the direction's length.
        Assert.True(PhysicsWorld.Raycast(origin + offset, direction * 3f, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, 1e-4f);
        Near(normal, hit.Normal);
        Near(origin + offset + direction * distance, hit.Point);

        // A reach that ends 0.01 before the surface must miss, and so must a ray pointing away,
        // since hits behind the origin do not count.
        Assert.False(PhysicsWorld.Raycast(origin + offset, direction, out _, maxDistance: distance - 0.01f));
        Assert.False(PhysicsWorld.Raycast(origin + offset, -direction, out _));
    }

    [Fact]
    public void The_nearest_hit_wins_and_all_hits_come_nearest_first()
    {
        using var host = new HeadlessHost();
        // Made far to near, so registration order is the reverse of distance order.
        var far = Box("far", new Vector3(8f, 0f, 0f), Vector3.One);
        var middle = Sphere("middle", new Vector3(5f, 0f, 0f), 0.5f);
        var near = Capsule("near", new Vector3(2f, 0f, 0f), 0.5f, 2f);

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(1.5f, hit.Distance, 1e-5f);

        // Starts with two stale entries to show that RaycastAll replaces what the list holds; if
        // it appended, the list would end up with five.
        var hits = new List<CastHit> { default, default };
        Assert.Equal(3, PhysicsWorld.RaycastAll(Vector3.Zero, Vector3.UnitX, hits));
        Assert.Equal([near, middle, far], hits.Select(h => h.Collider));
        Assert.Equal([1.5f, 4.5f, 7.5f], hits.Select(h => MathF.Round(h.Distance, 4)));

        // The surfaces lie at 1.5, 4.5 and 7.5, so a reach of 6 leaves out the farthest box.
        Assert.Equal(2, PhysicsWorld.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, maxDistance: 6f));
    }

    /// <summary>
    /// The trigger box is nearest and stays on layer 0, so it is found only if triggers are let
    /// through and the mask holds layer 0 or is null. The order of layers in a mask does not
    /// matter: { 9, 8 } still gives the nearer box on 8.
    /// </summary>
    public static TheoryData<int[]?, TriggerHits, string?> FilterCases => new()
    {
        // layers of the mask (null = everything), trigger handling -> first hit
        { null, TriggerHits.Ignore, "solid on 8" },
        { null, TriggerHits.Collide, "trigger" },
        { [9], TriggerHits.Ignore, "solid on 9" },
        { [9, 0], TriggerHits.Collide, "trigger" },
        { [9, 8], TriggerHits.Ignore, "solid on 8" },
        { [3], TriggerHits.Collide, null },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Masks_and_trigger_handling_choose_what_a_cast_can_hit(int[]? mask, TriggerHits triggers, string? expected)
    {
        using var host = new HeadlessHost();
        Box("trigger", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
        Box("solid on 8", new Vector3(0f, 0f, 4f), Vector3.One).SceneObject.Layer = 8;
        Box("solid on 9", new Vector3(0f, 0f, 6f), Vector3.One).SceneObject.Layer = 9;
        LayerMask? layers = mask != null ? LayerMask.FromLayers(mask) : null;

        bool found = PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, mask: layers, triggers: triggers);
        Assert.Equal(expected, found ? hit.Collider.Name : null);

        // The line of 10 units passes through all three boxes, so it must give the same answer as
        // the endless ray.
        found = PhysicsWorld.Linecast(Vector3.Zero, new Vector3(0f, 0f, 10f), out hit, layers, triggers);
        Assert.Equal(expected, found ? hit.Collider.Name : null);
    }

    [Fact]
    public void Layer_masks_hold_exactly_the_layers_named()
    {
        var mask = LayerMask.FromLayers(0, 9, 31);
        // Layer 31 uses the sign bit of an int, so the value is negative; Contains must still find
        // that layer.
        Assert.Equal(1 | 1 << 9 | 1 << 31, mask.Value);
        Assert.True(mask.Contains(31));
        Assert.False(mask.Contains(8));
        Assert.False(mask.Without(9).Contains(9));
        // Needs a range check in Contains: C# uses only the low five bits of an int shift count,
        // so 1 << 32 is 1 and would pass for layer 0.
        Assert.False(LayerMask.Everything.Contains(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayers(4, 32));
    }

    [Fact]
    public void A_ground_line_cast_from_inside_the_player_finds_the_ground_and_stops_at_its_end()
    {
        using var host = new HeadlessHost();
        // The box is 0.5 high around y = 1.25, so its top is at 1.5, exactly where the player's
        // capsule of height 2 around y = 2.5 ends.
        var ground = Box("ground", new Vector3(0f, 1.25f, 0f), new Vector3(100f, 0.5f, 100f));
        var player = Capsule("player", new Vector3(3f, 2.5f, -4f), 0.5f, 2f);
        Kinematic(player);
        host.RunFrames(1, Step);

        // The line starts inside the player's own capsule, which it must see past.
        Assert.True(PhysicsWorld.Linecast(player.Transform.Position, player.Transform.Position + new Vector3(0f, -5f, 0f), out var hit));
        Assert.Same(ground, hit.Collider);
        Near(new Vector3(3f, 1.5f, -4f), hit.Point);
        Near(Vector3.UnitY, hit.Normal);

        // This line ends at y = 1.6, just above the ground's top at 1.5, so it must find nothing.
        Assert.False(PhysicsWorld.Linecast(player.Transform.Position, player.Transform.Position + new Vector3(0f, -0.9f, 0f), out _));

        // Moved between steps: the cast sees the new place at once.
        ground.Transform.Position = new Vector3(0f, -10f, 0f);
        Assert.True(PhysicsWorld.Raycast(player.Transform.Position, -Vector3.UnitY, out hit));
        // The moved ground has its top at -10 + 0.25 = -9.75, which is 12.25 below the player's
        // centre.
        Assert.Equal(2.5f - (-9.75f), hit.Distance, 1e-4f);
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_in_registration_order_and_filters_them()
    {
        using var host = new HeadlessHost();
        // Box, sphere and capsule each just touch the unit sphere, e.g. the box face lies at 1.5 -
        // 0.5 = 1, and touching counts. The sphere named far is 1.52 away against radii adding up
        // to 1.5, so it stays out.
        var b = Box("b", new Vector3(1.5f, 0f, 0f), Vector3.One);
        var a = Sphere("a", new Vector3(0f, 0f, -1.5f), 0.5f);
        var trigger = Capsule("zone", new Vector3(-1.5f, 0f, 0f), 0.5f, 2f, trigger: true);
        Sphere("far", new Vector3(0f, 0f, 1.52f), 0.5f);
        var layered = Box("layered", new Vector3(0f, 1.4f, 0f), Vector3.One);
        layered.SceneObject.Layer = 5;

        // Begins with an entry that is also a correct result, so a query that fails to empty the
        // list would return it twice.
        var results = new List<Collider> { a };
        Assert.Equal(3, PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal([b, a, layered], results);
        Assert.Equal(4, PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, results, triggers: TriggerHits.Collide));
        Assert.Equal([b, a, trigger, layered], results);
        Assert.Equal(2, PhysicsWorld.OverlapSphere(Vector3.Zero, 1f, results, LayerMask.Everything.Without(5)));
        Assert.Equal([b, a], results);
    }

    [Fact]
    public void Casts_reject_empty_directions_and_do_not_see_colliders_that_are_not_live()
    {
        using var host = new HeadlessHost();
        var box = Box("box", new Vector3(0f, 0f, 3f), Vector3.One);
        // A zero direction, or a line whose ends are equal, has no way to point and gives a plain
        // miss, not an exception.
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(PhysicsWorld.Linecast(Vector3.One, Vector3.One, out _));

        box.Enabled = false;
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // Asking the collider itself skips the world's list of live colliders, so a disabled box
        // still answers. The random comparison below depends on the same kind of direct test.
        Assert.True(box.Raycast(Vector3.Zero, Vector3.UnitZ, out var own));
        Assert.Equal(2.5f, own.Distance, 1e-5f);

        box.Enabled = true;
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.SceneObject.SetActive(false);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_live_collider_resized_or_recentred_is_seen_so_by_the_next_cast()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 30; i++)
        {
            // Company, so the cast walks the grid rather than the whole list.
            Sphere("pebble " + i, new Vector3(-50f - i * 2f, 0f, 0f), 0.2f);
        }
        var box = Box("box", new Vector3(0f, 0f, 6f), Vector3.One);
        host.RunFrames(1, Step);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(5.5f, hit.Distance, 1e-5f);

        // No step runs between this change and the cast, so the new size has to reach the grid by
        // itself. The half depth grows to 4.5 and the near face moves from 5.5 to 1.5.
        box.Size = new Vector3(1f, 1f, 9f);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(1.5f, hit.Distance, 1e-5f);

        // Center shifts the shape without moving the Transform: the box now spans x from 2.5 to
        // 3.5, so the ray along x = 0 misses.
        box.Center = new Vector3(3f, 0f, 0f);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(PhysicsWorld.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, out hit));
        Assert.Same(box, hit.Collider);
    }

    /// <summary>
    /// Cell sizes run from smaller than many of the colliders to about half the width of the
    /// scattered area. The answers must not depend on the choice.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(40f)]
    public void Grid_casts_agree_with_testing_every_collider_as_colliders_move_and_go(float cellSize)
    {
        using var host = new HeadlessHost();
        // Set while the world is still empty, before the first collider is added.
        PhysicsWorld.GridCellSize = cellSize;
        var random = new Random(1234);
        var colliders = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            colliders.Add(RandomCollider(random, i));
        }
        // The ground is too big for the cells and takes the other path; it stays last in the list.
        colliders.Add(Box("ground", new Vector3(0f, -1f, 0f), new Vector3(300f, 1f, 300f)));
        var probe = new SceneObject("probe");
        // Inactive, so the world's queries never return the probe, while its own Overlaps can
        // still be called as the reference answer.
        probe.SetActive(false);
        var probeSphere = probe.AddComponent<SphereCollider>();

        // The first round compares before any step has run, the later ones after colliders have
        // moved and gone.
        for (int round = 0; round < 3; round++)
        {
            CompareRays(random, colliders);
            CompareOverlaps(random, colliders, probeSphere);

            // Move a third, drop a few, then let a step pass and compare again.
            for (int i = 0; i < colliders.Count - 1; i += 3)
            {
                colliders[i].Transform.Position += RandomVector(random, 6f);
            }
            for (int i = 0; i < 10; i++)
            {
                int index = random.Next(colliders.Count - 1);
                // Take it out of the scene and the list together, or the reference loop would go
                // on testing a collider the world has dropped.
                SceneObject.Destroy(colliders[index].SceneObject);
                colliders.RemoveAt(index);
            }
            host.RunFrames(1, Step);
        }
    }

    /// <summary>
    /// Builds the expected nearest hit and hit count by asking each collider in turn, then requires
    /// the same from Raycast and RaycastAll. The list must match the colliders live in the world.
    /// </summary>
    private static void CompareRays(Random random, List<Collider> colliders)
    {
        var all = new List<CastHit>();
        for (int i = 0; i < 200; i++)
        {
            var origin = RandomVector(random, 40f) + new Vector3(0f, 5f, 0f);
            var direction = Vector3.Normalize(RandomVector(random, 1f) + new Vector3(0f, -0.2f, 0f));
            // Even rays have no end and odd ones stop at 30, so both kinds of reach are compared.
            float reach = i % 2 == 0 ? float.PositiveInfinity : 30f;

            CastHit? expected = null;
            int expectedCount = 0;
            foreach (var collider in colliders)
            {
                // Triggers are skipped because the world calls below keep their default handling,
                // which leaves triggers out.
                if (!collider.IsTrigger && collider.Raycast(origin, direction, out var hit, reach))
                {
                    expectedCount++;
                    if (expected == null || hit.Distance < expected.Value.Distance)
                    {
                        expected = hit;
                    }
                }
            }

            bool found = PhysicsWorld.Raycast(origin, direction, out var actual, reach);
            Assert.Equal(expected.HasValue, found);
            if (found)
            {
                // Only the distance is compared, as two colliders may be hit equally far away and
                // either is then a correct answer.
                Assert.Equal(expected!.Value.Distance, actual.Distance, 1e-4f);
            }
            Assert.Equal(expectedCount, PhysicsWorld.RaycastAll(origin, direction, all, reach));
            for (int h = 1; h < all.Count; h++)
            {
                Assert.True(all[h - 1].Distance <= all[h].Distance);
            }
        }
    }

    /// <summary>
    /// Places the inactive probe where the query sphere is, so that its pairwise Overlaps gives the
    /// expected set.
    /// </summary>
    private static void CompareOverlaps(Random random, List<Collider> colliders, SphereCollider probe)
    {
        var results = new List<Collider>();
        for (int i = 0; i < 100; i++)
        {
            var center = RandomVector(random, 40f);
            float radius = 0.2f + (float)random.NextDouble() * 5f;
            probe.Transform.Position = center;
            probe.Radius = radius;
            // Both sides are sorted by name, which is unique per collider, so this checks which
            // colliders are found and not their order.
            var expected = colliders.Where(c => !c.IsTrigger && probe.Overlaps(c)).OrderBy(c => c.Name).ToList();
            PhysicsWorld.OverlapSphere(center, radius, results);
            Assert.Equal(expected, results.OrderBy(c => c.Name));
        }
    }

    /// <summary>
    /// The index settles shape, trigger flag and capsule axis, and the random source settles the
    /// rest. Index 14, for example, is a trigger (14 % 7 = 0) and a capsule (14 % 3 = 2) with
    /// direction 0.
    /// </summary>
    private static Collider RandomCollider(Random random, int index)
    {
        var position = RandomVector(random, 40f);
        // With w fixed at 1 the quaternion can never have zero length, so normalizing it is always
        // defined.
        var rotation = Quaternion.Normalize(new Quaternion(RandomVector(random, 1f), 1f));
        float size = 0.2f + (float)random.NextDouble() * 3f;
        string name = "c" + index;
        bool trigger = index % 7 == 0;
        return (index % 3) switch
        {
            0 => Box(name, position, new Vector3(size, size * 0.5f + 0.1f, size * 2f), trigger, rotation),
            1 => Sphere(name, position, size * 0.5f, trigger),
            _ => Capsule(name, position, size * 0.3f, size * 2f, index % 2, trigger, rotation),
        };
    }

    /// <summary>
    /// Picks a point in a cube, not a ball: each component lies between -scale and scale.
    /// </summary>
    private static Vector3 RandomVector(Random random, float scale) =>
        new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f) * scale;
}
