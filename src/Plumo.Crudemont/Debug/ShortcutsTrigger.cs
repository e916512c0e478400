using Derrick;

namespace Plumo.Crudemont;

/// <summary>Runs the bound callbacks of every shortcut whose key went down this frame, in the order authored.</summary>
public sealed class ShortcutsTrigger : Component
{
    public ShorcutEvent[] shorcutEvents = [];

    // The authored shortcuts whose key is a real key; reading a key that is not one would fail every frame.
    private ShorcutEvent[] usable = [];

    protected override void OnCreated() => usable = KeyChecks.Usable(shorcutEvents, shortcut => shortcut.keyshorcut, "ShortcutsTrigger", SceneObject.Name);

    protected override void OnFrame()
    {
        for (int i = 0; i < usable.Length; i++)
        {
            if (Input.KeyWentDown(usable[i].keyshorcut))
            {
                usable[i].desiredEvent.Invoke();
            }
        }
    }
}
