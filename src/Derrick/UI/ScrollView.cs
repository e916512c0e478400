using System.Numerics;

namespace Derrick;

/// <summary>
/// Shows a part of a larger <see cref="Content"/> through a <see cref="Viewport"/> (this element when none is
/// set), moved by dragging, by the mouse wheel, by <see cref="NormalizedPosition"/> or by its scroll bars,
/// which follow it in turn. The content never leaves a gap inside the viewport: a content larger than the
/// viewport stays over it, a smaller one sits at its top-left. The content is a direct child of the
/// viewport, and the viewport clips it. The drag step is overridable, so a derived view can ignore dragging.
/// </summary>
public class ScrollView : Component, IPointerDragReceiver, IPointerScrollReceiver
{
    [Authored] private RectangleTransform? content;
    [Authored] private RectangleTransform? viewport;
    [Authored] private bool horizontal = true;
    [Authored] private bool vertical = true;
    [Authored] private ScrollBar? horizontalScrollBar;
    [Authored] private ScrollBar? verticalScrollBar;
    [Authored] private float scrollSensitivity = 30f;
    [Authored] private BoundEvent<Vector2> onValueChanged = new();

    private Action<float>? horizontalBarMoved;
    private Action<float>? verticalBarMoved;
    private ScrollBar? listenedHorizontalBar;
    private ScrollBar? listenedVerticalBar;
    private int dragPointerId;
    private bool dragging;
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private Vector2 lastNormalizedPosition = new(float.NaN);

    public RectangleTransform? Content
    {
        get => content;
        set
        {
            content = value;
            Clamp();
        }
    }

    /// <summary>The visible window; null means this element's own rectangle.</summary>
    public RectangleTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            if (IsActiveAndEnabled)
            {
                EnsureClip();
                Clamp();
            }
        }
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public ScrollBar? HorizontalScrollBar
    {
        get => horizontalScrollBar;
        set
        {
            horizontalScrollBar = value;
            Listen();
            Clamp();
        }
    }

    public ScrollBar? VerticalScrollBar
    {
        get => verticalScrollBar;
        set
        {
            verticalScrollBar = value;
            Listen();
            Clamp();
        }
    }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity
    {
        get => scrollSensitivity;
        set => scrollSensitivity = Checked.NonNegative(value, nameof(ScrollSensitivity));
    }

    /// <summary>Raised with the new normalized position whenever the content moved.</summary>
    public BoundEvent<Vector2> OnValueChanged => onValueChanged;

    /// <summary>The effective viewport.</summary>
    public RectangleTransform ViewRect => viewport ?? Graphic.RequireRectangle(SceneObject);

    /// <summary>
    /// Where the view is over the content, per axis: 0 shows its left or bottom end, 1 its right or top end.
    /// An axis whose content fits in the viewport reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryGetBounds(out var view, out var inView))
            {
                return Vector2.Zero;
            }
            return new Vector2(Normalized(view.X, inView.X, inView.Width - view.Width), Normalized(view.Y, inView.Y, inView.Height - view.Height));
        }
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => SetNormalized(1, value);
    }

    void IPointerDragReceiver.OnDrag(PointerEvent pointer) => DragContent(pointer);

    public void OnScroll(PointerEvent pointer)
    {
        if (content == null)
        {
            return;
        }
        var delta = pointer.ScrollDelta;
        // A view that only scrolls sideways takes the usual wheel for it.
        if (horizontal && !vertical && delta.X == 0f)
        {
            delta = new Vector2(-delta.Y, 0f);
        }
        var move = new Vector2(horizontal ? delta.X : 0f, vertical ? -delta.Y : 0f) * scrollSensitivity;
        content.AnchoredPosition += move;
        Clamp();
    }

    /// <summary>
    /// Moves the content with a pressed pointer: it follows the pointer from where the drag began, on the
    /// axes that scroll, within bounds. Derived views override it to change or drop dragging.
    /// </summary>
    protected virtual void DragContent(PointerEvent pointer)
    {
        if (content == null || !ViewRect.ScreenPointToLocalPoint(pointer.Position, null, out var local))
        {
            return;
        }
        if (pointer.IsDragStart)
        {
            // Follow from where the press was, so the threshold the pointer travelled before dragging counts.
            dragging = ViewRect.ScreenPointToLocalPoint(pointer.PressPosition, null, out dragStartPointer);
            dragPointerId = pointer.PointerId;
            dragStartContent = content.AnchoredPosition;
        }
        if (!dragging || pointer.PointerId != dragPointerId)
        {
            return;
        }
        var offset = local - dragStartPointer;
        var current = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(
            horizontal ? dragStartContent.X + offset.X : current.X,
            vertical ? dragStartContent.Y + offset.Y : current.Y);
        Clamp();
    }

    protected override void OnEnabled()
    {
        EnsureClip();
        Listen();
        Clamp();
    }

    protected override void OnDisabled()
    {
        dragging = false;
        Unlisten();
    }

    // The content or viewport may change size at any time (a text that grows); keep bounds and bars true.
    protected override void OnAfterFrame() => Clamp();

    private static float Normalized(float viewMin, float contentMin, float overflow) =>
        overflow <= 0f ? 0f : Math.Clamp((viewMin - contentMin) / overflow, 0f, 1f);

    private void SetNormalized(int axis, float normalized)
    {
        if (content == null || !TryGetBounds(out var view, out var inView))
        {
            return;
        }
        normalized = Math.Clamp(normalized, 0f, 1f);
        float overflow = axis == 0 ? inView.Width - view.Width : inView.Height - view.Height;
        if (overflow <= 0f)
        {
            return;
        }
        float contentMin = axis == 0 ? inView.X : inView.Y;
        float viewMin = axis == 0 ? view.X : view.Y;
        float move = viewMin - normalized * overflow - contentMin;
        content.AnchoredPosition += axis == 0 ? new Vector2(move, 0f) : new Vector2(0f, move);
        Clamp();
    }

    /// <summary>Keeps the content over the viewport, then brings the scroll bars and listeners up to date.</summary>
    private void Clamp()
    {
        if (content == null || !TryGetBounds(out var view, out var inView))
        {
            return;
        }
        var move = new Vector2(
            horizontal ? ClampMove(view.X, view.MaxX, inView.X, inView.MaxX, fitsAtLowEnd: true) : 0f,
            vertical ? ClampMove(view.Y, view.MaxY, inView.Y, inView.MaxY, fitsAtLowEnd: false) : 0f);
        if (move != Vector2.Zero)
        {
            content.AnchoredPosition += move;
            inView = inView with { X = inView.X + move.X, Y = inView.Y + move.Y };
        }
        var normalized = new Vector2(Normalized(view.X, inView.X, inView.Width - view.Width), Normalized(view.Y, inView.Y, inView.Height - view.Height));
        if (horizontalScrollBar != null)
        {
            horizontalScrollBar.Size = inView.Width <= 0f ? 1f : view.Width / inView.Width;
            horizontalScrollBar.SetValueWithoutNotify(normalized.X);
        }
        if (verticalScrollBar != null)
        {
            verticalScrollBar.Size = inView.Height <= 0f ? 1f : view.Height / inView.Height;
            verticalScrollBar.SetValueWithoutNotify(normalized.Y);
        }
        if (normalized != lastNormalizedPosition)
        {
            bool first = float.IsNaN(lastNormalizedPosition.X);
            lastNormalizedPosition = normalized;
            if (!first)
            {
                onValueChanged.Invoke(normalized);
            }
        }
    }

    // How far the content must move along one axis so no gap shows; a content that fits sits at the
    // left (low end) horizontally and at the top (high end) vertically.
    private static float ClampMove(float viewMin, float viewMax, float contentMin, float contentMax, bool fitsAtLowEnd)
    {
        if (contentMax - contentMin <= viewMax - viewMin)
        {
            return fitsAtLowEnd ? viewMin - contentMin : viewMax - contentMax;
        }
        if (contentMin > viewMin)
        {
            return viewMin - contentMin;
        }
        return contentMax < viewMax ? viewMax - contentMax : 0f;
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's own space.</summary>
    private bool TryGetBounds(out AlignedRect view, out AlignedRect contentInView)
    {
        view = default;
        contentInView = default;
        if (content == null)
        {
            return false;
        }
        var viewRect = ViewRect;
        view = viewRect.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = viewRect.Transform.WorldToLocal;
        var a = Vector3.Transform(corners[0], toView);
        var b = Vector3.Transform(corners[2], toView);
        contentInView = AlignedRect.FromCorners(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        return true;
    }

    private void EnsureClip()
    {
        var target = ViewRect.SceneObject;
        if (target.GetComponent<ContentClip>() == null)
        {
            target.AddComponent<ContentClip>();
        }
    }

    private void Listen()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        Unlisten();
        horizontalBarMoved ??= value => SetNormalized(0, value);
        verticalBarMoved ??= value => SetNormalized(1, value);
        listenedHorizontalBar = horizontalScrollBar;
        listenedVerticalBar = verticalScrollBar;
        listenedHorizontalBar?.OnValueChanged.AddListener(horizontalBarMoved);
        listenedVerticalBar?.OnValueChanged.AddListener(verticalBarMoved);
    }

    private void Unlisten()
    {
        if (horizontalBarMoved != null)
        {
            listenedHorizontalBar?.OnValueChanged.RemoveListener(horizontalBarMoved);
        }
        if (verticalBarMoved != null)
        {
            listenedVerticalBar?.OnValueChanged.RemoveListener(verticalBarMoved);
        }
        listenedHorizontalBar = null;
        listenedVerticalBar = null;
    }
}
