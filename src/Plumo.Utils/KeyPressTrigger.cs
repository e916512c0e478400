/*
 * Polls one key in the frame callback and invokes the bound event when that key goes down.
 */
using Derrick;

namespace Plumo.Utils;

/// <summary>Raises its bound event on the frame its key goes down, for desktop shortcuts to panels.</summary>
public sealed class KeyPressTrigger : Component
{
    [Authored] private Key key = Key.F1;
    [Authored] private BoundEvent onPressed = new();

    public Key Key
    {
        get => key;
        set => key = Enum.IsDefined(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Not a key.");
    }

    public BoundEvent OnPressed => onPressed;

    protected override void OnCreated()
    {
        // An authored value reaches the field without passing the setter's check, so it is tested
        // here, and a bad one disables the component instead of throwing.
        if (!Enum.IsDefined(key))
        {
            Log.Warning($"Key trigger '{SceneObject.Name}' is set to {(int)key}, which is not a key; it stays off.");
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        if (Input.KeyWentDown(key))
        {
            onPressed.Invoke();
        }
    }
}
