namespace Derrick;

/// <summary>
/// A control that raises <see cref="OnClick"/> when clicked while interactable: its bindings (wired by the
/// authoring code) first, then the code listeners added with <c>OnClick.AddListener</c>.
/// </summary>
public class Button : InteractiveControl, IPointerClickReceiver
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    /// <summary>Raised after any button's own <see cref="OnClick"/>, for what answers every click alike (its sound).</summary>
    public static event Action<Button>? AnyClicked
    {
        add => S.AnyClicked += value;
        remove => S.AnyClicked -= value;
    }

    [Authored] private BoundEvent onClick = new();

    public BoundEvent OnClick => onClick;

    public virtual void OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
            S.AnyClicked?.Invoke(this);
        }
    }

    private sealed class PerRuntime
    {
        public Action<Button>? AnyClicked;
    }
}
