namespace Derrick;

/// <summary>
/// A control that raises <see cref="OnClick"/> when clicked while interactable: its bindings (wired by the
/// authoring code) first, then the code listeners added with <c>OnClick.AddListener</c>.
/// </summary>
public class Button : InteractiveControl, IPointerClickReceiver
{
    /// <summary>Raised after any button's own <see cref="OnClick"/>, for what answers every click alike (its sound).</summary>
    public static event Action<Button>? AnyClicked;

    [Authored] private BoundEvent onClick = new();

    public BoundEvent OnClick => onClick;

    public virtual void OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
            AnyClicked?.Invoke(this);
        }
    }

    internal static void ResetStatics() => AnyClicked = null;
}
