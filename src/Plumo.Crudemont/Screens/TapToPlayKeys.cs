using Derrick;
using Plumo.Inputs;

namespace Plumo.Crudemont;

/// <summary>
/// Makes the "tap to play" prompt modal for the keyboard too: while it waits, the keys do not steer the player,
/// and a press of one of the tap action's keys counts as the tap. The key that closed the prompt walks the
/// player only once it has been released and pressed again.
/// </summary>
public sealed class TapToPlayKeys : Component
{
    public TapToPlay? prompt;

    /// <summary>The steering held off while the prompt waits.</summary>
    public JoystickActionSteering? steering;

    public ActionSet? actions;

    /// <summary>A button action bound to every key that counts as the tap, as "Map/Action".</summary>
    public string tapAction = "Prompt/Tap";

    private GameAction? tap;

    protected override void OnFirstFrame()
    {
        if (prompt == null)
        {
            Log.Warning($"[TapToPlayKeys] '{SceneObject.Name}' has no prompt to tap; keys are not held off.");
            return;
        }
        tap = actions?.FindAction(tapAction);
        if (tap == null)
        {
            Log.Warning($"[TapToPlayKeys] There is no action '{tapAction}' in '{actions?.Path ?? "no action set"}'; keys do not tap the prompt.");
        }
        tap?.Map.Enable();
        // Held from the start: the prompt may show only later in this first frame, after steering has run.
        if (steering != null)
        {
            steering.Held = true;
        }
    }

    protected override void OnEnabled() => tap?.Map.Enable();

    protected override void OnDisabled()
    {
        tap?.Map.Disable();
        if (steering != null)
        {
            steering.Held = false;
        }
    }

    protected override void OnFrame()
    {
        if (prompt == null)
        {
            return;
        }
        if (prompt.waitingForTap && tap != null && tap.ReadButton())
        {
            prompt.HandleTap();
        }
        if (steering != null)
        {
            steering.Held = prompt.waitingForTap;
        }
    }
}
