using System.Numerics;
using static Derrick.Tests.Physics.PhysicsScene;

namespace Derrick.Tests.Physics;

/// <summary>A character's capsule on a dynamic body walked into walls and box corners by the sliding move.</summary>
public sealed class CharacterMoveTests
{
    private const float Speed = 6f;
    private const float Radius = 0.4f;
    private const float Reach = 0.9f;

    public static TheoryData<float> WallAngles => new() { 30f, 60f };

    [Theory]
    [MemberData(nameof(WallAngles))]
    public void Walking_into_a_wall_at_an_angle_slides_along_it_with_all_of_the_along_wall_part_and_never_into_it(float degreesToWall)
    {
        using var host = new HeadlessHost();
        Ground();
        // A long wall whose face towards the walker is the plane x = 0.
        Box("wall", new Vector3(0.5f, 1.5f, 0f), new Vector3(1f, 3f, 60f));
        var walker = Walker(new Vector3(-Radius - 0.05f, 0f, -20f), Reach);
        float angle = degreesToWall * MathF.PI / 180f;
        walker.Direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));

        // Up against the wall first, then measured over two seconds.
        host.RunFrames(10, Step);
        float startZ = walker.Transform.Position.Z;
        host.RunFrames(100, Step);

        float alongWallSpeed = (walker.Transform.Position.Z - startZ) / 2f;
        float expected = Speed * MathF.Cos(angle);
        Assert.True(alongWallSpeed >= 0.97f * expected && alongWallSpeed <= 1.01f * expected,
            $"at {degreesToWall} degrees to the wall it slides at {alongWallSpeed}, the along-wall part of the walk is {expected}");
        Assert.True(alongWallSpeed >= 0.5f * Speed - 0.05f, $"{alongWallSpeed} is under half the speed {Speed}");
        Assert.InRange(walker.DeepestIntoWall, -0.01f, 0f);
        Assert.InRange(walker.Transform.Position.Y, -0.01f, 0.01f);
    }

    public static TheoryData<string, float, bool> CornerCases => new()
    {
        // How far the walker's centre lies inside the box's end (negative: outside it), and whether it passes.
        { "exactly on the corner", 0f, true },
        { "a little past the end", -0.2f, true },
        { "over the end by a third of its width", 0.3f, true },
        { "over the end by most of its width", 0.45f, true },
        { "square to the middle of the face", 2f, false },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void Walking_head_on_at_a_box_near_its_end_walks_round_the_corner_and_in_the_middle_stops_still(string what, float overEnd, bool passes)
    {
        using var host = new HeadlessHost();
        Ground();
        // A box 4 wide and 1 deep whose near face is z = 0 and whose right end is x = 2.
        Box("machine", new Vector3(0f, 1.5f, 0.5f), new Vector3(4f, 3f, 1f));
        var walker = Walker(new Vector3(2f - overEnd, 0f, -2f), Reach);
        walker.Direction = Vector3.UnitZ;

        host.RunFrames(75, Step);

        var position = walker.Transform.Position;
        Assert.InRange(walker.DeepestIntoWall, -0.01f, 0f);
        if (passes)
        {
            // 1.5 s at full speed is 9 units: round the corner and well past the box's far face.
            Assert.True(position.Z > 3f, $"{what}: the walker got only to {position}");
        }
        else
        {
            Assert.True(position.Z < -Radius + 0.01f && position.Z > -Radius - 0.05f, $"{what}: the walker stands at {position}");
            Assert.Equal(2f - overEnd, position.X, 1e-3f);
        }
    }

    [Fact]
    public void A_notch_narrower_than_the_walker_between_two_boxes_does_not_catch_it_walking_along_them()
    {
        using var host = new HeadlessHost();
        Ground();
        // Two boxes side by side, their near faces on z = 0, with a gap of half the walker's width between them.
        Box("left", new Vector3(-2.2f, 1.5f, 0.5f), new Vector3(4f, 3f, 1f));
        Box("right", new Vector3(2.2f, 1.5f, 0.5f), new Vector3(4f, 3f, 1f));
        var walker = Walker(new Vector3(-3f, 0f, -Radius - 0.02f), Reach);
        // Leaning a little into the faces, as a player pressing along them does.
        walker.Direction = Vector3.Normalize(new Vector3(1f, 0f, 0.25f));

        host.RunFrames(75, Step);

        var position = walker.Transform.Position;
        Assert.True(position.X > 4f, $"the walker got only to {position}");
        Assert.InRange(walker.DeepestIntoWall, -0.01f, 0f);
    }

    [Fact]
    public void In_a_corner_between_two_walls_the_walker_stops_without_sinking_and_walks_out_again()
    {
        using var host = new HeadlessHost();
        Ground();
        Box("north", new Vector3(0f, 1.5f, 0.5f), new Vector3(10f, 3f, 1f));
        Box("east", new Vector3(0.5f, 1.5f, -5f), new Vector3(1f, 3f, 10f));
        var walker = Walker(new Vector3(-2f, 0f, -2f), Reach);
        walker.Direction = Vector3.Normalize(new Vector3(1f, 0f, 1f));

        host.RunFrames(100, Step);
        var wedged = walker.Transform.Position;
        Assert.Equal(-Radius, wedged.X, 0.01f);
        Assert.Equal(-Radius, wedged.Z, 0.01f);
        Assert.InRange(wedged.Y, -0.01f, 0.01f);

        walker.Direction = -Vector3.UnitX;
        host.RunFrames(25, Step);
        Assert.True(walker.Transform.Position.X < wedged.X - 2f, $"the walker stays at {walker.Transform.Position}");
        Assert.InRange(walker.DeepestIntoWall, -0.01f, 0f);
    }

    /// <summary>A capsule on a dynamic body like the game's player, walked by <see cref="SlidingWalker"/>.</summary>
    private static SlidingWalker Walker(Vector3 feet, float reach)
    {
        var capsule = Capsule("walker", feet + new Vector3(0f, 0.95f, 0f), Radius, 1.9f);
        // The feet stand at the object's origin, as the game's figure does.
        capsule.SceneObject.Transform.Position = feet;
        capsule.Center = new Vector3(0f, 0.95f, 0f);
        var body = Dynamic(capsule);
        var walker = capsule.SceneObject.AddComponent<SlidingWalker>();
        walker.Body = body;
        walker.Reach = reach;
        return walker;
    }

    /// <summary>Sets the body's velocity each physics step to the slid walk, and keeps the deepest overlap with the boxes seen.</summary>
    private sealed class SlidingWalker : Component
    {
        public RigidBody Body = null!;
        public float Reach;
        public Vector3 Direction;
        // Negative: how far the capsule was inside a wall at worst (the ground excepted).
        public float DeepestIntoWall;

        protected override void OnPhysicsStep()
        {
            var walk = CharacterMove.Slide(Body, Direction * Speed * Clock.PhysicsStep, Reach) / Clock.PhysicsStep;
            Body.Velocity = walk with { Y = Body.Velocity.Y };
            var position = Transform.Position;
            var core = new Vector3(position.X, 0f, position.Z);
            foreach (var box in SceneObject.FindComponents<BoxCollider>())
            {
                if (box.SceneObject.Name == "ground")
                {
                    continue;
                }
                var bounds = box.Bounds;
                var nearest = Vector3.Clamp(core, bounds.Min with { Y = 0f }, bounds.Max with { Y = 0f });
                float gap = Vector3.Distance(core, nearest) - Radius;
                DeepestIntoWall = MathF.Min(DeepestIntoWall, gap);
            }
        }
    }
}
