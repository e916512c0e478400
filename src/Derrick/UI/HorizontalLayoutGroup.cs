using System.Numerics;

namespace Derrick;

/// <summary>
/// Lines up its active children left to right at their own sizes, <see cref="Spacing"/> apart (negative
/// overlaps them), inside its <see cref="Padding"/>, the row placed by <see cref="ChildAlignment"/>. The
/// children are pinned to the top-left corner. It lays out again after each frame's updates, when
/// children come, go or change size; setting a value lays out at once.
/// </summary>
public sealed class HorizontalLayoutGroup : Component
{
    [Authored] private float spacing;
    [Authored] private Padding padding;
    [Authored] private LayoutAlignment childAlignment = LayoutAlignment.UpperLeft;

    public float Spacing
    {
        get => spacing;
        set
        {
            spacing = Checked.Finite(value, nameof(Spacing));
            LayOut();
        }
    }

    public Padding Padding
    {
        get => padding;
        set
        {
            if (!float.IsFinite(value.Left) || !float.IsFinite(value.Right) || !float.IsFinite(value.Top) || !float.IsFinite(value.Bottom))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Padding needs finite values.");
            }
            padding = value;
            LayOut();
        }
    }

    public LayoutAlignment ChildAlignment
    {
        get => childAlignment;
        set
        {
            childAlignment = Checked.Defined(value, "a layout alignment");
            LayOut();
        }
    }

    /// <summary>
    /// Places the children now. Writing an unchanged place changes nothing, so running it every frame
    /// costs one pass over the children.
    /// </summary>
    public void LayOut()
    {
        var own = Graphic.RequireRectangle(SceneObject).Rect;
        var children = Transform.Children;
        float rowWidth = 0f;
        int placed = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var child = PinnedChild(children[i]);
            if (child != null)
            {
                rowWidth += child.Rect.Width;
                placed++;
            }
        }
        if (placed == 0)
        {
            return;
        }
        rowWidth += spacing * (placed - 1);
        int column = (int)childAlignment % 3;
        int row = (int)childAlignment / 3;
        float availableWidth = own.Width - padding.Left - padding.Right;
        float availableHeight = own.Height - padding.Top - padding.Bottom;
        float x = padding.Left + (availableWidth - rowWidth) * column * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = PinnedChild(children[i]);
            if (child == null)
            {
                continue;
            }
            var size = child.Rect.Size;
            // Distance of the child's top edge below the top of this rectangle.
            float y = padding.Top + (availableHeight - size.Y) * row * 0.5f;
            var pivot = child.Pivot;
            child.AnchoredPosition = new Vector2(x + pivot.X * size.X, -(y + (1f - pivot.Y) * size.Y));
            x += size.X + spacing;
        }
    }

    protected override void OnEnabled() => LayOut();

    protected override void OnAfterFrame() => LayOut();

    private static RectangleTransform? PinnedChild(Transform child)
    {
        if (!child.SceneObject.ActiveSelf)
        {
            return null;
        }
        var rect = child.SceneObject.GetComponent<RectangleTransform>();
        if (rect != null)
        {
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(0f, 1f);
        }
        return rect;
    }
}
