namespace Derrick;

/// <summary>
/// The shared part of buttons and scroll bars: they can be switched off (<see cref="Interactable"/>, or by a
/// canvas group above), and they tint a target graphic by their state: normal, highlighted under the
/// pointer, pressed, disabled. Derived controls can tint more than one graphic by overriding
/// <see cref="ApplyTransitionColor"/>.
/// </summary>
public abstract class InteractiveControl : Component, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver
{
    [Authored] private bool interactable = true;
    [Authored] private Graphic? targetGraphic;
    [Authored] private ControlColors colors = ControlColors.Default;

    private bool hovered;
    private bool pressed;
    private ControlState shownState;
    private bool hasShownState;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                RefreshState(instant: false);
            }
        }
    }

    /// <summary>The graphic tinted by the state; an enabled control without one takes a graphic on its own object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            hasShownState = false;
            RefreshState(instant: true);
        }
    }

    public ControlColors Colors
    {
        get => colors;
        set
        {
            Checked.NonNegative(value.Multiplier, nameof(value.Multiplier));
            Checked.NonNegative(value.FadeDuration, nameof(value.FadeDuration));
            colors = value;
            hasShownState = false;
            RefreshState(instant: true);
        }
    }

    /// <summary>The state shown now.</summary>
    public ControlState State
    {
        get
        {
            if (!IsInteractable())
            {
                return ControlState.Disabled;
            }
            if (pressed)
            {
                return ControlState.Pressed;
            }
            return hovered ? ControlState.Highlighted : ControlState.Normal;
        }
    }

    /// <summary>Enabled, on an active object, interactable itself and not locked by a canvas group.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public virtual void OnPointerEnter(PointerEvent pointer)
    {
        hovered = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEvent pointer)
    {
        hovered = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        pressed = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEvent pointer)
    {
        pressed = false;
        RefreshState(instant: false);
    }

    /// <summary>Re-shows the state of every control in a subtree whose canvas groups changed.</summary>
    internal static void RefreshAllUnder(Transform root)
    {
        var components = root.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is InteractiveControl control && control.IsActiveAndEnabled)
            {
                control.RefreshState(instant: false);
            }
        }
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RefreshAllUnder(children[i]);
        }
    }

    /// <summary>
    /// Shows a state's colour (already times the multiplier) on the target graphic, at once or over the fade
    /// duration. Called only while the control's object is active.
    /// </summary>
    protected virtual void ApplyTransitionColor(Color color, bool instant) =>
        targetGraphic?.CrossFadeColor(color, instant ? 0f : colors.FadeDuration);

    protected override void OnEnabled()
    {
        targetGraphic ??= GetComponent<Graphic>();
        hasShownState = false;
        RefreshState(instant: true);
    }

    protected override void OnDisabled()
    {
        hovered = false;
        pressed = false;
        hasShownState = false;
        if (SceneObject.ActiveInHierarchy)
        {
            // Switched off on a visible object: it goes back to its plain colour.
            ApplyTransitionColor(colors.For(ControlState.Normal), instant: true);
        }
    }

    private void RefreshState(bool instant)
    {
        if (!SceneObject.ActiveInHierarchy || !IsActiveAndEnabled)
        {
            return;
        }
        var state = State;
        if (hasShownState && state == shownState)
        {
            return;
        }
        shownState = state;
        hasShownState = true;
        ApplyTransitionColor(colors.For(state), instant || colors.FadeDuration <= 0f);
    }
}
