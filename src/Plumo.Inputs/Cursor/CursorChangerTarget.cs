using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// Marks a button or a world object as something to point at: announces the mouse coming over it and leaving
/// it, its click and its disabling, for the cursor changer.
/// </summary>
/// <remarks>
/// Over UI the target hears the mouse's enter and exit from the pointer dispatcher. Over a world object it is
/// on the target while the main camera's ray through the mouse first hits one of the object's colliders and no
/// UI is under the mouse, checked each frame.
/// </remarks>
public sealed class CursorChangerTarget : Component, IPointerEnterReceiver, IPointerExitReceiver
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnMouseEnterAction
    {
        add => S.OnMouseEnterAction += value;
        remove => S.OnMouseEnterAction -= value;
    }

    public static event Action? OnMouseExitAction
    {
        add => S.OnMouseExitAction += value;
        remove => S.OnMouseExitAction -= value;
    }

    public static event Action? OnClickButton
    {
        add => S.OnClickButton += value;
        remove => S.OnClickButton -= value;
    }

    public static event Action? OnDisableAction
    {
        add => S.OnDisableAction += value;
        remove => S.OnDisableAction -= value;
    }

    /// <summary>A click restores the default cursor although the mouse is still over the button.</summary>
    public bool changeCursorAfterClick = true;
    /// <summary>Disabling restores the default cursor, for a button hidden under the mouse.</summary>
    public bool changeCursorOnDisable = true;

    private bool isOnUI;
    private Button? clickedButton;
    private bool isMouseOver;

    /// <summary>Whether the mouse was over this target at the last check.</summary>
    public bool IsMouseOver => isMouseOver;

    protected override void OnCreated()
    {
        isOnUI = GetComponent<RectangleTransform>() != null;
        if (changeCursorAfterClick && TryGetComponent(out Button button))
        {
            clickedButton = button;
            button.OnClick.AddListener(RaiseClick);
        }
    }

    // Fingers have no cursor: only the mouse's own enter and exit count.
    public void OnPointerEnter(PointerEvent pointer)
    {
        if (pointer.PointerId == PointerSample.MouseId)
        {
            SetMouseOver(true);
        }
    }

    public void OnPointerExit(PointerEvent pointer)
    {
        if (pointer.PointerId == PointerSample.MouseId)
        {
            SetMouseOver(false);
        }
    }

    protected override void OnFrame()
    {
        if (!isOnUI)
        {
            SetMouseOver(IsUnderMouseInWorld());
        }
    }

    private void SetMouseOver(bool over)
    {
        if (over == isMouseOver)
        {
            return;
        }
        isMouseOver = over;
        if (over)
        {
            S.OnMouseEnterAction?.Invoke();
        }
        else
        {
            S.OnMouseExitAction?.Invoke();
        }
    }

    protected override void OnDisabled()
    {
        // Coming back under the mouse is then a fresh enter.
        isMouseOver = false;
        if (changeCursorOnDisable)
        {
            S.OnDisableAction?.Invoke();
        }
    }

    protected override void OnDestroyed() => clickedButton?.OnClick.RemoveListener(RaiseClick);

    private static void RaiseClick() => S.OnClickButton?.Invoke();

    private bool IsUnderMouseInWorld()
    {
        var camera = Camera.Main;
        if (camera == null || PointerDispatcher.IsPointerOverUI(PointerSample.MouseId))
        {
            return false;
        }
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        return PhysicsWorld.Raycast(ray.Origin, ray.Direction, out var hit, camera.FarClip, triggers: TriggerHits.Collide)
            && hit.Collider.SceneObject == SceneObject;
    }

    private sealed class PerRuntime
    {
        public Action? OnMouseEnterAction;
        public Action? OnMouseExitAction;
        public Action? OnClickButton;
        public Action? OnDisableAction;
    }
}
