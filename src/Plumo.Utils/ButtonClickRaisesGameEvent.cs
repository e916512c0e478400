using Derrick;

namespace Plumo.Utils;

/// <summary>Raises its channel, with itself as the sender, whenever its button is clicked.</summary>
public class ButtonClickRaisesGameEvent : Component
{
    public Button? button;
    public GameEvent? gameEvent;

    // The same delegate is added and removed, so removal finds it.
    private Action? pressed;

    public void ButtonPressed() => gameEvent?.Raise(this);

    protected override void OnCreated()
    {
        if (button != null)
        {
            button.OnClick.AddListener(pressed ??= ButtonPressed);
        }
    }

    protected override void OnDestroyed()
    {
        if (button != null && pressed != null)
        {
            button.OnClick.RemoveListener(pressed);
        }
    }
}
