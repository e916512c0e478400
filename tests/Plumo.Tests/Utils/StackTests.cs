/*
 * Tests Stack, which places transforms in a grid of local slots under itself or under another
 * root. The slot comes from an item's index, the limits, the fill direction and the spacing, so
 * most tests add a few items and compare local positions with a written-out list.
 * NextLocalPosition shows the slot the following item would take. Other tests cover removal,
 * entries destroyed elsewhere, spacing by object size and what happens to the items when the stack
 * is destroyed.
 */
using System.Numerics;
using Derrick;
using Plumo.Utils;

namespace Plumo.Tests.Utils;

public sealed class StackTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Spacing defaults to one unit per axis, so expected positions read directly as slot numbers.
    /// </summary>
    private static Stack PlaceStack(IntVector3 limits, Stack.FillDirection direction, Vector3? spacing = null) =>
        Spawn.Component<Stack>("stack", s =>
        {
            s.limits = limits;
            s.fillDirection = direction;
            s.objDistance = spacing ?? Vector3.One;
        });

    /// <summary>
    /// Names run item0, item1 and so on, which the removal by name relies on. Snapping puts each
    /// item in its slot at once, so positions can be read without running frames.
    /// </summary>
    private static Transform[] AddItems(Stack stack, int count)
    {
        var items = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = new SceneObject("item" + i).Transform;
            stack.Add(items[i], snapToPosition: true);
        }
        return items;
    }

    /// <summary>
    /// With three per row, x runs 0, 1, -1, then the row moves on in z. Two rows make a layer of
    /// six, so the seventh item starts again at the centre with y = 1, although the y limit is 1.
    /// </summary>
    [Fact]
    public void A_flat_block_fills_rows_from_the_centre_out_then_starts_a_layer_above()
    {
        var stack = PlaceStack(new IntVector3(3, 1, 2), Stack.FillDirection.XZY);
        stack.Transform.Position = new Vector3(10, 0, 0);
        stack.Transform.WorldRotation = Rotation.FromEuler(0, 90, 0);

        var items = AddItems(stack, 7);

        Vector3[] expected = [new(0, 0, 0), new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(1, 0, 1), new(-1, 0, 1), new(0, 1, 0)];
        Assert.Equal(expected, items.Select(i => i.LocalPosition));
        Assert.All(items, i => Assert.Same(stack.Transform, i.Parent));
        Assert.True(Quaternion.Dot(stack.Transform.WorldRotation, items[0].WorldRotation) > 0.9999f);
        Assert.Equal(new Vector3(1, 1, 0), stack.NextLocalPosition);
        // The stack position (10, 0, 0) plus the local slot (1, 1, 0). The stack's quarter turn
        // does not change this sum.
        Assert.Equal(new Vector3(11, 1, 0), stack.NextPosition);
    }

    /// <summary>
    /// An even width has no centre slot, so x is -0.5 and 0.5. While filling, y grows before z;
    /// Organize switches to z before y, so the third item moves from (-0.5, 1, 0) to (-0.5, 0, 1).
    /// </summary>
    [Fact]
    public void The_mixed_direction_fills_in_depth_until_the_block_is_full_then_lays_everything_out_in_layers()
    {
        var stack = PlaceStack(new IntVector3(2, 2, 2), Stack.FillDirection.XYZ_XZY);

        var items = AddItems(stack, 8);

        Vector3[] byDepth = [new(-0.5f, 0, 0), new(0.5f, 0, 0), new(-0.5f, 1, 0), new(0.5f, 1, 0), new(-0.5f, 0, 1), new(0.5f, 0, 1), new(-0.5f, 1, 1), new(0.5f, 1, 1)];
        Assert.Equal(byDepth, items.Select(i => i.LocalPosition));
        // The block holds 2 x 2 x 2 = 8 items, so the ninth slot is the first one on top of it, at
        // y = 2.
        Assert.Equal(new Vector3(-0.5f, 2, 0), stack.NextLocalPosition);

        stack.Organize();
        Vector3[] byLayer = [new(-0.5f, 0, 0), new(0.5f, 0, 0), new(-0.5f, 0, 1), new(0.5f, 0, 1), new(-0.5f, 1, 0), new(0.5f, 1, 0), new(-0.5f, 1, 1), new(0.5f, 1, 1)];
        Assert.Equal(byLayer, items.Select(i => i.LocalPosition));
    }

    [Fact]
    public void Removing_by_name_detaches_the_object_and_closes_the_gap()
    {
        var stack = PlaceStack(new IntVector3(3, 1, 1), Stack.FillDirection.XZY);
        var items = AddItems(stack, 3);
        var worldBefore = items[0].Position;

        var removed = stack.Remove("item0", organize: true);

        Assert.Same(items[0], removed);
        // Detaching keeps the world position, so the object does not jump when it loses its
        // parent.
        Assert.Equal(((Transform?)null, worldBefore), (removed!.Parent, removed.Position));
        // The remaining two items move to indexes 0 and 1, at x = 0 and 1, which frees the third
        // slot at x = -1.
        Assert.Equal([Vector3.Zero, new Vector3(1, 0, 0)], stack.Objs.Select(o => o.LocalPosition));
        Assert.Equal(new Vector3(-1, 0, 0), stack.NextLocalPosition);
        Assert.Null(stack.Remove("item9", organize: true));
    }

    /// <summary>
    /// The destroyed item still fills its place in the list: RemoveAt returns null for it and Count
    /// stays at 3. Clear must get past that entry and still detach the live items on both sides of
    /// it.
    /// </summary>
    [Fact]
    public void An_entry_destroyed_elsewhere_is_kept_by_RemoveAt_and_Clear_leaves_the_stack_empty()
    {
        var stack = PlaceStack(new IntVector3(3, 1, 1), Stack.FillDirection.XZY);
        var items = AddItems(stack, 3);
        SceneObject.Destroy(items[1].SceneObject);
        host.RunFrame();

        Assert.Null(stack.RemoveAt(1, organize: false));
        Assert.Equal(3, stack.Count);

        stack.Clear(organize: false);
        Assert.Equal(0, stack.Count);
        Assert.Null(items[0].Parent);
        Assert.Null(items[2].Parent);
        Assert.Equal(Vector3.Zero, stack.NextLocalPosition);
    }

    [Fact]
    public void Spacing_by_bounds_uses_each_objects_rendered_size()
    {
        // Zero spacing leaves the object's own size as the only source of distance.
        var stack = PlaceStack(new IntVector3(3, 1, 1), Stack.FillDirection.XZY, Vector3.Zero);
        stack.useObjectsBounds = true;
        var wide = new SceneObject("wide");
        wide.AddComponent<MeshRenderer>();
        wide.Transform.LocalScale = new Vector3(2, 1, 1);
        var bare = new SceneObject("bare");
        stack.Add(new SceneObject("first").Transform, snapToPosition: true);
        stack.Add(wide.Transform, snapToPosition: true);
        stack.Add(bare.Transform, snapToPosition: true);

        stack.Organize();

        // The wide object is in the slot at x = 1 and is 2 units wide, so it lands at 2. The bare
        // one is in the slot at x = -1 but has no renderer and so no size, which leaves it at 0.
        Assert.Equal(new Vector3(2, 0, 0), wide.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, bare.Transform.LocalPosition);
    }

    /// <summary>
    /// The items are children of the shelf, so they would not go along with the stack's own
    /// hierarchy; the stack has to destroy them itself and leave the shelf alone.
    /// </summary>
    [Fact]
    public void Destroying_the_stack_destroys_its_objects_even_under_another_root()
    {
        var shelf = new SceneObject("shelf");
        var stack = Spawn.Component<Stack>("stack", s => s.root = shelf.Transform);
        var items = AddItems(stack, 2);
        Assert.Same(shelf.Transform, items[0].Parent);

        SceneObject.Destroy(stack.SceneObject);
        host.RunFrames(2);

        Assert.All(items, i => Assert.False(SceneObject.Exists(i.SceneObject)));
        Assert.True(SceneObject.Exists(shelf));
    }
}
