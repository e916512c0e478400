using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// Steers the joystick on the same scene object from a 2D action (keys, a pad's stick), so desktop players
/// see the knob move and the game reads one input whatever the device. A pointer holding the joystick wins;
/// when the action returns to zero the knob goes back to the centre. The action's map is enabled while this
/// component is. While <see cref="Held"/>, the keys do not steer.
/// </summary>
public sealed class JoystickActionSteering : Component
{
    [Authored] private ActionSet? actions;
    [Authored] private string moveAction = "Player/Move";

    private BaseJoystick? joystick;
    private GameAction? move;
    private bool held;
    private bool waitingForRelease;

    /// <summary>The action set holding <see cref="MoveAction"/>.</summary>
    public ActionSet? Actions
    {
        get => actions;
        set => actions = value;
    }

    /// <summary>The 2D action that steers, as "Map/Action" or a plain action name.</summary>
    public string MoveAction
    {
        get => moveAction;
        set => moveAction = value;
    }

    /// <summary>
    /// Keeps the keys from steering, for a modal screen. Once let go, a key still down from before steers only
    /// after it has been released, so the press that closed the screen does not walk the player.
    /// </summary>
    public bool Held
    {
        get => held;
        set
        {
            if (held && !value)
            {
                waitingForRelease = true;
            }
            else if (value)
            {
                joystick?.EndSteering();
            }
            held = value;
        }
    }

    protected override void OnFirstFrame()
    {
        joystick = GetComponent<BaseJoystick>();
        if (joystick == null)
        {
            Log.Warning($"[JoystickActionSteering] '{SceneObject.Name}' has no joystick to steer.");
        }
        move = actions?.FindAction(moveAction);
        if (move == null)
        {
            Log.Warning($"[JoystickActionSteering] There is no action '{moveAction}' in '{actions?.Path ?? "no action set"}'; the joystick is not steered by keys.");
            return;
        }
        if (move.ValueType != ActionValueType.Vector2)
        {
            Log.Warning($"[JoystickActionSteering] The action '{moveAction}' gives no 2D value; the joystick is not steered by keys.");
            move = null;
            return;
        }
        move.Map.Enable();
    }

    protected override void OnEnabled() => move?.Map.Enable();

    protected override void OnDisabled()
    {
        move?.Map.Disable();
        joystick?.EndSteering();
    }

    protected override void OnFrame()
    {
        if (joystick == null || move == null || joystick.IsPressed)
        {
            return;
        }
        var value = move.ReadVector2();
        if (value == Vector2.Zero)
        {
            waitingForRelease = false;
            joystick.EndSteering();
        }
        else if (held || waitingForRelease)
        {
            return;
        }
        else
        {
            joystick.Steer(value);
        }
    }
}
