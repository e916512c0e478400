namespace Derrick;

/// <summary>
/// A control that raises <see cref="OnClick"/> when clicked while interactable: its bindings (wired by the
/// authoring code) first, then the code listeners added with <c>OnClick.AddListener</c>.
/// </summary>
public class Button : InteractiveControl, IPointerClickReceiver
{
    [Authored] private BoundEvent onClick = new();

    public BoundEvent OnClick => onClick;

    public virtual void OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
