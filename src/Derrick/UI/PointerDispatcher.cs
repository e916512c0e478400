using System.Numerics;
using Derrick.Backend;

namespace Derrick;

/// <summary>
/// Turns the frame's pointer samples into pointer events for UI: down, drag, up, enter, exit, click and
/// scroll, each sent to every receiver of that event on the nearest object, on or above the topmost graphic
/// under the pointer that takes the pointer (highest canvas sort order first, then the graphic drawn last),
/// that has one. Drag and up go to the objects the press found, even after the pointer left them. Feed it once per frame, before the frame's
/// updates; a pointer missing from a frame's samples has gone (a lifted finger) and is released where it was
/// last seen.
/// </summary>
public static class PointerDispatcher
{
    private static State S => RuntimeState<State>.Current;

    public const float DefaultDragThreshold = 10f;

    /// <summary>How far (screen pixels) a pressed pointer moves before it drags; below it a release still clicks.</summary>
    public static float DragThreshold
    {
        get => S.dragThreshold;
        set => S.dragThreshold = Checked.NonNegative(value, nameof(DragThreshold));
    }

    /// <summary>Dispatches one frame's samples; ids not among them are treated as gone.</summary>
    public static void Process(ReadOnlySpan<PointerSample> samples)
    {
        var s = S;
        CanvasRegistry.Update();
        for (int i = 0; i < s.pointerCount; i++)
        {
            s.pointers[i].Seen = false;
        }
        for (int i = 0; i < samples.Length; i++)
        {
            var state = StateFor(samples[i].PointerId);
            state.Seen = true;
            Handle(state, samples[i]);
        }
        for (int i = 0; i < s.pointerCount; i++)
        {
            var state = s.pointers[i];
            if (!state.Seen)
            {
                Handle(state, new PointerSample(state.Event.PointerId, state.Event.Position, Pressed: false));
                UpdateHover(state, null);
            }
        }
        // Keep the pointers still there in order; the gone ones' state objects stay behind for later ids.
        int kept = 0;
        for (int i = 0; i < s.pointerCount; i++)
        {
            if (s.pointers[i].Seen)
            {
                (s.pointers[kept], s.pointers[i]) = (s.pointers[i], s.pointers[kept]);
                kept++;
            }
        }
        s.pointerCount = kept;
    }

    /// <summary>Whether that pointer is over a graphic that takes the pointer, as of the last processed frame.</summary>
    public static bool IsPointerOverUI(int pointerId) => GetHoveredObject(pointerId) != null;

    /// <summary>The object of the topmost graphic under that pointer; null when it is over no UI or unknown.</summary>
    public static SceneObject? GetHoveredObject(int pointerId)
    {
        var s = S;
        for (int i = 0; i < s.pointerCount; i++)
        {
            if (s.pointers[i].Event.PointerId == pointerId)
            {
                return s.pointers[i].Event.HoveredObject;
            }
        }
        return null;
    }

    /// <summary>The topmost graphic at a screen point that takes the pointer, over the canvases as last updated.</summary>
    public static Graphic? FindTopmost(Vector2 screenPoint)
    {
        var canvases = CanvasRegistry.Canvases;
        for (int c = canvases.Length - 1; c >= 0; c--)
        {
            var items = canvases[c].DrawItems;
            for (int i = items.Length - 1; i >= 0; i--)
            {
                ref readonly var item = ref items[i];
                if (item.ReceivesPointer
                    && item.ScreenRect.Contains(screenPoint)
                    && (!item.IsClipped || item.ClipRect.Contains(screenPoint))
                    && item.Graphic.RectangleTransform.ContainsScreenPoint(screenPoint))
                {
                    return item.Graphic;
                }
            }
        }
        return null;
    }

    private static void Handle(PointerState state, PointerSample sample)
    {
        var pointer = state.Event;
        pointer.Delta = state.HasPosition ? sample.Position - pointer.Position : Vector2.Zero;
        pointer.Position = sample.Position;
        pointer.ScrollDelta = sample.ScrollDelta;
        state.HasPosition = true;
        var hit = FindTopmost(sample.Position)?.SceneObject;
        UpdateHover(state, hit);

        if (sample.Pressed && !pointer.IsPressed)
        {
            Press(state, hit);
        }
        else if (sample.Pressed && pointer.Delta != Vector2.Zero)
        {
            Drag(state);
        }
        else if (!sample.Pressed && pointer.IsPressed)
        {
            Release(state, hit);
        }
        if (sample.ScrollDelta != Vector2.Zero && hit != null)
        {
            Send(FindReceiver(hit, PointerEventKind.Scroll), PointerEventKind.Scroll, pointer);
        }
    }

    private static void UpdateHover(PointerState state, SceneObject? hit)
    {
        var pointer = state.Event;
        var previous = pointer.HoveredObject;
        if (previous == hit)
        {
            return;
        }
        pointer.HoveredObject = hit;
        // An element still holding the pointer in its subtree neither exits nor enters again.
        if (previous != null && !previous.IsDestroyed)
        {
            var exit = FindReceiver(previous, PointerEventKind.Exit);
            if (exit != null && (hit == null || !hit.Transform.IsChildOf(exit.Transform)))
            {
                Send(exit, PointerEventKind.Exit, pointer);
            }
        }
        if (hit != null)
        {
            var enter = FindReceiver(hit, PointerEventKind.Enter);
            if (enter != null && (previous == null || previous.IsDestroyed || !previous.Transform.IsChildOf(enter.Transform)))
            {
                Send(enter, PointerEventKind.Enter, pointer);
            }
        }
    }

    private static void Press(PointerState state, SceneObject? hit)
    {
        var pointer = state.Event;
        pointer.IsPressed = true;
        pointer.IsDragging = false;
        pointer.PressPosition = pointer.Position;
        state.Down = hit == null ? null : FindReceiver(hit, PointerEventKind.Down);
        state.Up = hit == null ? null : FindReceiver(hit, PointerEventKind.Up);
        state.DragTarget = hit == null ? null : FindReceiver(hit, PointerEventKind.Drag);
        state.Click = hit == null ? null : FindReceiver(hit, PointerEventKind.Click);
        pointer.PressedObject = state.Down ?? state.Click;
        Send(state.Down, PointerEventKind.Down, pointer);
    }

    private static void Drag(PointerState state)
    {
        var pointer = state.Event;
        if (state.DragTarget == null)
        {
            return;
        }
        if (!pointer.IsDragging)
        {
            if (Vector2.Distance(pointer.Position, pointer.PressPosition) < S.dragThreshold)
            {
                return;
            }
            pointer.IsDragging = true;
            pointer.IsDragStart = true;
        }
        Send(state.DragTarget, PointerEventKind.Drag, pointer);
        pointer.IsDragStart = false;
    }

    private static void Release(PointerState state, SceneObject? hit)
    {
        var pointer = state.Event;
        pointer.IsPressed = false;
        Send(state.Up, PointerEventKind.Up, pointer);
        if (!pointer.IsDragging && state.Click != null && hit != null && FindReceiver(hit, PointerEventKind.Click) == state.Click)
        {
            Send(state.Click, PointerEventKind.Click, pointer);
        }
        pointer.IsDragging = false;
        pointer.PressedObject = null;
        state.Down = state.Up = state.DragTarget = state.Click = null;
    }

    private static PointerState StateFor(int pointerId)
    {
        var s = S;
        for (int i = 0; i < s.pointerCount; i++)
        {
            if (s.pointers[i].Event.PointerId == pointerId)
            {
                return s.pointers[i];
            }
        }
        if (s.pointerCount == s.pointers.Length)
        {
            Array.Resize(ref s.pointers, s.pointers.Length * 2);
        }
        var state = s.pointers[s.pointerCount];
        if (state == null || state.Event.PointerId != pointerId)
        {
            // Touch ids are few and reused, so a new state object is rare.
            state = new PointerState(pointerId);
        }
        state.HasPosition = false;
        s.pointers[s.pointerCount++] = state;
        return state;
    }

    /// <summary>The nearest object, from <paramref name="start"/> up, with a live receiver of <paramref name="kind"/>.</summary>
    private static SceneObject? FindReceiver(SceneObject start, PointerEventKind kind)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsActiveAndEnabled && Receives(component, kind))
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    private static bool Receives(Component component, PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => component is IPointerDownReceiver,
        PointerEventKind.Drag => component is IPointerDragReceiver,
        PointerEventKind.Up => component is IPointerUpReceiver,
        PointerEventKind.Enter => component is IPointerEnterReceiver,
        PointerEventKind.Exit => component is IPointerExitReceiver,
        PointerEventKind.Click => component is IPointerClickReceiver,
        _ => component is IPointerScrollReceiver,
    };

    /// <summary>Sends the event to every live receiver of it on <paramref name="target"/>, in component order.</summary>
    private static void Send(SceneObject? target, PointerEventKind kind, PointerEvent pointer)
    {
        if (target == null)
        {
            return;
        }
        var components = target.Components;
        // Components a handler adds wait for the next event.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            // A receiver switched off since the press hears nothing more of it.
            if (component.IsActiveAndEnabled && Receives(component, kind))
            {
                SendTo(component, kind, pointer);
            }
        }
    }

    private static void SendTo(Component receiver, PointerEventKind kind, PointerEvent pointer)
    {
        try
        {
            switch (kind)
            {
                case PointerEventKind.Down:
                    ((IPointerDownReceiver)receiver).OnPointerDown(pointer);
                    break;
                case PointerEventKind.Drag:
                    ((IPointerDragReceiver)receiver).OnDrag(pointer);
                    break;
                case PointerEventKind.Up:
                    ((IPointerUpReceiver)receiver).OnPointerUp(pointer);
                    break;
                case PointerEventKind.Enter:
                    ((IPointerEnterReceiver)receiver).OnPointerEnter(pointer);
                    break;
                case PointerEventKind.Exit:
                    ((IPointerExitReceiver)receiver).OnPointerExit(pointer);
                    break;
                case PointerEventKind.Click:
                    ((IPointerClickReceiver)receiver).OnPointerClick(pointer);
                    break;
                default:
                    ((IPointerScrollReceiver)receiver).OnScroll(pointer);
                    break;
            }
        }
        catch (Exception exception)
        {
            Log.Error($"{receiver} failed handling pointer {kind.ToString().ToLowerInvariant()}: {exception}");
        }
    }

    private enum PointerEventKind
    {
        Down,
        Drag,
        Up,
        Enter,
        Exit,
        Click,
        Scroll,
    }

    private sealed class PointerState
    {
        public PointerState(int pointerId) => Event = new PointerEvent(pointerId);

        public PointerEvent Event { get; }

        public bool Seen;
        public bool HasPosition;
        public SceneObject? Down;
        public SceneObject? Up;
        public SceneObject? DragTarget;
        public SceneObject? Click;
    }

    private sealed class State
    {
        public PointerState[] pointers = new PointerState[4];
        public int pointerCount;
        public float dragThreshold = DefaultDragThreshold;
    }
}
