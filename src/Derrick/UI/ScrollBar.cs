using System.Numerics;

namespace Derrick;

/// <summary>
/// A handle sliding along a track (the handle's parent rectangle): <see cref="Value"/> 0..1 is where it is,
/// <see cref="Size"/> 0..1 how much of the track it covers. Pressing on the track brings the handle under the
/// pointer and dragging moves it; each change of the value raises <see cref="OnValueChanged"/>.
/// </summary>
public sealed class ScrollBar : InteractiveControl, IPointerDragReceiver
{
    [Authored] private RectangleTransform? handle;
    [Authored] private ScrollBarDirection direction = ScrollBarDirection.LeftToRight;
    [Authored] private float value;
    [Authored] private float size = 0.2f;
    [Authored] private BoundEvent<float> onValueChanged = new();

    // Where on the handle the pointer took it, along the axis, in track units.
    private float grabOffset;

    /// <summary>The sliding part; its anchors are set by the scroll bar.</summary>
    public RectangleTransform? Handle
    {
        get => handle;
        set
        {
            handle = value;
            PlaceHandle();
        }
    }

    public ScrollBarDirection Direction
    {
        get => direction;
        set
        {
            direction = Checked.Defined(value, "a scroll bar direction");
            PlaceHandle();
        }
    }

    /// <summary>0..1 along <see cref="Direction"/>; values outside are clamped.</summary>
    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float Size
    {
        get => size;
        set
        {
            size = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "The size is a number between 0 and 1.") : Math.Clamp(value, 0f, 1f);
            PlaceHandle();
        }
    }

    public BoundEvent<float> OnValueChanged => onValueChanged;

    /// <summary>Moves the handle without raising <see cref="OnValueChanged"/>, for whoever the value mirrors.</summary>
    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, notify: false);

    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        if (!IsInteractable() || !TryPointerAlongTrack(pointer.Position, out float along, out var track))
        {
            return;
        }
        float handleStart = track.start + track.length * HandleStart();
        float handleLength = track.length * size;
        // Taken by the handle: keep the grip. On the track: the handle jumps, centred under the pointer.
        grabOffset = along >= handleStart && along <= handleStart + handleLength ? along - (handleStart + handleLength * 0.5f) : 0f;
        MoveTo(along, track);
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (IsInteractable() && TryPointerAlongTrack(pointer.Position, out float along, out var track))
        {
            MoveTo(along, track);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        PlaceHandle();
    }

    private bool IsHorizontal => direction is ScrollBarDirection.LeftToRight or ScrollBarDirection.RightToLeft;

    private bool IsReversed => direction is ScrollBarDirection.RightToLeft or ScrollBarDirection.TopToBottom;

    private void SetValue(float newValue, bool notify)
    {
        if (float.IsNaN(newValue))
        {
            throw new ArgumentOutOfRangeException(nameof(newValue), newValue, "The value is a number between 0 and 1.");
        }
        newValue = Math.Clamp(newValue, 0f, 1f);
        if (newValue == value)
        {
            return;
        }
        value = newValue;
        PlaceHandle();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    // Where the handle begins along the track, as a fraction of it, counted from the track's low end.
    private float HandleStart()
    {
        float travel = 1f - size;
        return (IsReversed ? 1f - value : value) * travel;
    }

    private void PlaceHandle()
    {
        if (handle == null)
        {
            return;
        }
        float start = HandleStart();
        if (IsHorizontal)
        {
            handle.AnchorMin = new Vector2(start, 0f);
            handle.AnchorMax = new Vector2(start + size, 1f);
        }
        else
        {
            handle.AnchorMin = new Vector2(0f, start);
            handle.AnchorMax = new Vector2(1f, start + size);
        }
    }

    private bool TryPointerAlongTrack(Vector2 screenPoint, out float along, out (float start, float length) track)
    {
        along = 0f;
        track = default;
        var trackRect = handle?.Transform.Parent?.SceneObject.GetComponent<RectangleTransform>();
        if (trackRect == null || !trackRect.ScreenPointToLocalPoint(screenPoint, null, out var local))
        {
            return false;
        }
        var rect = trackRect.Rect;
        along = IsHorizontal ? local.X : local.Y;
        track = IsHorizontal ? (rect.X, rect.Width) : (rect.Y, rect.Height);
        return true;
    }

    private void MoveTo(float along, (float start, float length) track)
    {
        float travel = track.length * (1f - size);
        if (travel <= 0f)
        {
            return;
        }
        float t = (along - grabOffset - track.start - track.length * size * 0.5f) / travel;
        Value = IsReversed ? 1f - t : t;
    }
}
