using System.Numerics;
using Derrick.Backend;

namespace Derrick.Tests.Text;

/// <summary>
/// The screen layout of world labels, seen by a camera at the origin looking along +Z on a 1280 × 720 screen:
/// a label 20 units ahead stands near the middle of the screen, one unit of height is about 31 pixels there.
/// </summary>
[Collection(Derrick.Testing.WholeProcess.Name)]
public sealed class WorldLabelLayoutTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_two_labels_at_one_point_the_higher_priority_keeps_its_place_and_the_other_never_overlaps_it(bool lowStaysInPlace)
    {
        using var scene = new ScreenCanvas();
        var camera = Camera();
        // The lower label is nearer and registered first: only the priority may decide.
        var low = Label("1 per second", new Vector3(0f, 0f, 19f));
        low.StaysInPlace = lowStaysInPlace;
        var high = Label("Max", new Vector3(0f, 0f, 20f));
        high.Priority = 1;
        var layout = new WorldLabelLayout();

        layout.Update(camera, Frame);

        var placed = layout.Placed.ToArray();
        var highPlaced = Assert.Single(placed, p => p.Label == high);
        Assert.Equal(Project(camera, high), highPlaced.Origin);
        AssertApart(placed);
        if (lowStaysInPlace)
        {
            Assert.DoesNotContain(placed, p => p.Label == low);
        }
        else
        {
            var lowPlaced = Assert.Single(placed, p => p.Label == low);
            Assert.NotEqual(Project(camera, low), lowPlaced.Origin);
        }
    }

    [Fact]
    public void Labels_make_way_for_a_label_lying_on_a_surface_when_they_can()
    {
        using var scene = new ScreenCanvas();
        var camera = Camera();
        var sign = Label("CITY", new Vector3(0f, 0f, 20f));
        sign.FaceCamera = false;
        var stack = Label("Max", new Vector3(0f, 0f, 20f));
        stack.Priority = 1;
        var layout = new WorldLabelLayout();

        layout.Update(camera, Frame);

        var placed = layout.Placed.ToArray();
        Assert.Equal(2, placed.Length);
        AssertApart(placed);
        Assert.Equal(Project(camera, sign), Assert.Single(placed, p => p.Label == sign).Origin);
    }

    [Fact]
    public void Many_movable_labels_at_one_point_spread_out_without_overlapping()
    {
        using var scene = new ScreenCanvas();
        var camera = Camera();
        for (int i = 0; i < 6; i++)
        {
            Label($"label {i}", new Vector3(0f, 0f, 20f));
        }
        var layout = new WorldLabelLayout();

        layout.Update(camera, Frame);

        Assert.InRange(layout.Placed.Length, 3, 6);
        AssertApart(layout.Placed.ToArray());
    }

    [Fact]
    public void A_label_over_the_edge_of_the_screen_is_pushed_in_whole_while_its_object_is_on_the_screen()
    {
        using var scene = new ScreenCanvas();
        var camera = Camera();
        // Just inside the right edge, 20 units ahead; and one whose object is past the edge.
        var rate = Label("1.6666666 per second", new Vector3(19.5f, 0f, 20f));
        var gone = Label("0/5", new Vector3(21f, 3f, 20f));
        var layout = new WorldLabelLayout();

        layout.Update(camera, Frame);

        var placed = layout.Placed.ToArray();
        var rect = Assert.Single(placed, p => p.Label == rate).ScreenRect;
        Assert.True(rect.MaxX <= Screen.Width && rect.X >= 0f, $"the rate spans x {rect.X}..{rect.MaxX}");
        Assert.True(Project(camera, rate).X > Screen.Width - rect.Width / 2f, "the test should put the rate over the edge");
        Assert.Equal(Project(camera, gone), Assert.Single(placed, p => p.Label == gone).Origin);
    }

    [Fact]
    public void A_crowd_of_twenty_names_collapses_to_the_nearest_few()
    {
        using var scene = new ScreenCanvas();
        var camera = Camera();
        var random = new System.Random(7);
        var names = new List<WorldLabel>();
        for (int i = 0; i < 20; i++)
        {
            // A crowd two units across, some closer to the camera than others.
            var at = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() - 0.5f, 20f + (float)random.NextDouble() * 2f);
            var name = Label($"Worker {i}", at);
            name.StaysInPlace = true;
            name.FontSize = 0.42f;
            names.Add(name);
        }
        var nearest = names.MinBy(n => n.Transform.Position.Z)!;
        var layout = new WorldLabelLayout();

        layout.Update(camera, Frame);

        var placed = layout.Placed.ToArray();
        Assert.InRange(placed.Length, 1, 4);
        Assert.Contains(placed, p => p.Label == nearest);
        AssertApart(placed);
        // A name is shown on its worker or not at all.
        Assert.All(placed, p => Assert.Equal(Project(camera, p.Label), p.Origin));
    }

    [Fact]
    public void Equal_labels_do_not_take_turns_and_one_that_moved_aside_fades_in_and_keeps_its_side()
    {
        using var scene = new ScreenCanvas();
        var camera = Camera();
        var first = Label("0/5", new Vector3(0f, 0f, 20f));
        var layout = new WorldLabelLayout();
        layout.Update(camera, Frame);
        Assert.Equal(Frame / 0.2f, layout.Placed[0].Opacity, 3);

        // A nearer label of the same priority arrives on the same spot: the one already shown keeps its place.
        var second = Label("Level 1", new Vector3(0f, 0f, 19.5f));
        var origins = new List<Vector2>();
        for (int frame = 0; frame < 30; frame++)
        {
            // Drifting a little, as a walking player's labels do.
            second.Transform.Position = new Vector3(0.01f * frame, 0.005f * frame, 19.5f);
            layout.Update(camera, Frame);
            var placed = layout.Placed.ToArray();
            Assert.Equal(Project(camera, first), Assert.Single(placed, p => p.Label == first).Origin);
            AssertApart(placed);
            var moved = Assert.Single(placed, p => p.Label == second);
            origins.Add(moved.Origin - Project(camera, second));
            if (frame == 29)
            {
                Assert.Equal(1f, moved.Opacity);
            }
        }
        // It stays on the side it first moved to.
        Assert.All(origins, shift => Assert.Equal(MathF.Sign(origins[0].Y), MathF.Sign(shift.Y)));
        Assert.All(origins, shift => Assert.Equal(MathF.Sign(origins[0].X), MathF.Sign(shift.X)));
    }

    [Fact]
    public void Labels_keep_off_the_interface_but_not_off_a_shade_that_lets_them_through()
    {
        using var scene = new ScreenCanvas();
        var camera = Camera();
        var label = Label("0/5", new Vector3(0f, 0f, 20f));
        var anchor = Project(camera, label);
        var shade = scene.Box("shade", 0f, 0f, Screen.Width, Screen.Height);
        shade.Color = new Color(0f, 0f, 0f, 0.5f);
        shade.KeepsWorldLabelsOut = false;
        // A counter just over the label's place, and a title whose box is wide but whose letters are far to the left.
        var counter = scene.Box("counter", anchor.X - 30f, anchor.Y - 10f, 60f, 40f);
        var title = scene.Rect("title", 0f, anchor.Y - 200f, Screen.Width, 100f).SceneObject.AddComponent<UIText>();
        title.Text = "Level 1";
        title.FontSize = 60f;
        title.HorizontalAlignment = HorizontalTextAlignment.Left;
        var layout = new WorldLabelLayout();

        CanvasRegistry.Update();
        layout.Update(camera, Frame);
        var placed = Assert.Single(layout.Placed.ToArray());
        Assert.False(placed.ScreenRect.Overlaps(counter.RectangleTransform.GetScreenRect()));

        // Below the title's box, but clear of its letters, the label stands where it belongs.
        counter.SceneObject.SetActive(false);
        label.Transform.Position = new Vector3(0f, -3.2f, 20f);
        CanvasRegistry.Update();
        layout.Update(camera, Frame);
        placed = Assert.Single(layout.Placed.ToArray());
        Assert.True(placed.ScreenRect.Overlaps(title.RectangleTransform.GetScreenRect()), "the test should put the label inside the title's box");
        Assert.Equal(Project(camera, label), placed.Origin);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void A_far_label_is_drawn_at_its_minimum_size_and_a_near_one_as_its_distance_says(int width, int height)
    {
        using var scene = new ScreenCanvas(width, height);
        var camera = Camera();
        var far = Label("Beatriz", new Vector3(-3f, 0f, 200f));
        far.FontSize = 0.42f;
        far.MinimumScreenSize = 0.026f;
        var near = Label("0/5", new Vector3(3f, 0f, 10f));
        near.MinimumScreenSize = 0.026f;
        var flat = Label("CITY", new Vector3(0f, -3f, 200f));
        flat.FaceCamera = false;
        flat.MinimumScreenSize = 0.026f;
        var layout = new WorldLabelLayout();

        layout.Update(camera, Frame);

        float minimum = MathF.Max(WorldLabelLayout.SmallestLinePixels, 0.026f * Math.Min(width, height));
        var placed = layout.Placed.ToArray();
        Assert.Equal(minimum / far.FontSize, Assert.Single(placed, p => p.Label == far).Scale, 3);
        float nearScale = Project(camera, near, up: 1f).Y - Project(camera, near).Y;
        Assert.Equal(nearScale, Assert.Single(placed, p => p.Label == near).Scale, 2);
        // On its surface the sign grows about its place instead, and as far as it may.
        Assert.True(Assert.Single(placed, p => p.Label == flat).Scale > 1f);
    }

    [Fact]
    public void Laying_out_allocates_nothing_once_warmed_up()
    {
        using var scene = new ScreenCanvas();
        var camera = Camera();
        for (int i = 0; i < 30; i++)
        {
            var label = Label($"Name {i}", new Vector3(i % 5, i / 5, 20f + i));
            label.StaysInPlace = i % 2 == 0;
            label.FaceCamera = i % 7 != 0;
        }
        scene.Box("counter", 600f, 600f, 100f, 50f);
        var layout = new WorldLabelLayout();
        CanvasRegistry.Update();
        // The first frames place and fade labels in; the ones after only keep them.
        for (int i = 0; i < 3; i++)
        {
            layout.Update(camera, Frame);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            layout.Update(camera, Frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Camera Camera() => new SceneObject("camera").AddComponent<Camera>();

    private static WorldLabel Label(string text, Vector3 position)
    {
        var label = new SceneObject(text).AddComponent<WorldLabel>();
        label.Text = text;
        label.MinimumScreenSize = 0f;
        label.Transform.Position = position;
        return label;
    }

    /// <summary>Where the label's position (raised by <paramref name="up"/> world units) appears on the screen.</summary>
    private static Vector2 Project(Camera camera, WorldLabel label, float up = 0f)
    {
        var point = camera.WorldToScreenPoint(label.Transform.Position + new Vector3(0f, up, 0f));
        return new Vector2(point.X, point.Y);
    }

    private static void AssertApart(PlacedLabel[] placed)
    {
        for (int i = 0; i < placed.Length; i++)
        {
            for (int j = i + 1; j < placed.Length; j++)
            {
                Assert.False(placed[i].ScreenRect.Overlaps(placed[j].ScreenRect), $"'{placed[i].Label.Text}' overlaps '{placed[j].Label.Text}'");
            }
        }
    }
}
