using Derrick;

namespace Plumo.Crudemont;

/// <summary>Runs the bound callbacks of every shortcut whose key went down this frame, in the order authored.</summary>
public sealed class ShortcutsTrigger : Component
{
    public ShorcutEvent[] shorcutEvents = [];

    private ShorcutEvent[]? reported;

    protected override void OnFrame()
    {
        var shortcuts = shorcutEvents;
        KeyChecks.ReportOnce(ref reported, shortcuts, static shortcut => shortcut.keyshorcut, "ShortcutsTrigger", SceneObject.Name);
        if (shortcuts == null)
        {
            return;
        }
        for (int i = 0; i < shortcuts.Length; i++)
        {
            var shortcut = shortcuts[i];
            if (shortcut != null && KeyChecks.IsKey(shortcut.keyshorcut) && Input.KeyWentDown(shortcut.keyshorcut))
            {
                shortcut.desiredEvent.Invoke();
            }
        }
    }
}
