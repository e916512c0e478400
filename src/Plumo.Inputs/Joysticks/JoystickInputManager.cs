using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// Makes the scene's joystick readable from anywhere: the player's movement reads <see cref="GetInput"/> each
/// physics step, and the static press and release events report the joystick's own. Put it on the joystick's
/// scene object, after the joystick.
/// </summary>
public sealed class JoystickInputManager : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    private BaseJoystick? joystick;

    /// <summary>Raised on each press of the scene's joystick.</summary>
    public static event Action? OnPointerDownEvent
    {
        add => S.OnPointerDownEvent += value;
        remove => S.OnPointerDownEvent -= value;
    }

    /// <summary>Raised on each release of the scene's joystick.</summary>
    public static event Action? OnPointerUpEvent
    {
        add => S.OnPointerUpEvent += value;
        remove => S.OnPointerUpEvent -= value;
    }

    /// <summary>The last manager created; it stays after its scene ends.</summary>
    public static JoystickInputManager? Instance => S.instance;

    /// <summary>Whether there is a joystick to read.</summary>
    public static bool HasInput => S.instance != null && S.instance.joystick != null;

    /// <summary>The joystick's direction, each component in -1..1; zero when there is no joystick (see <see cref="HasInput"/>).</summary>
    public static Vector2 GetInput => S.instance?.joystick?.Direction ?? Vector2.Zero;

    public void EnableJoystick() => joystick?.Enable();

    public void DisableJoystick() => joystick?.Disable();

    protected override void OnCreated()
    {
        joystick = GetComponent<BaseJoystick>();
        S.instance = this;
        if (joystick != null)
        {
            joystick.OnPointerUpEvent += RaisePointerUp;
            joystick.OnPointerDownEvent += RaisePointerDown;
        }
    }

    protected override void OnDestroyed()
    {
        if (joystick != null)
        {
            joystick.OnPointerUpEvent -= RaisePointerUp;
            joystick.OnPointerDownEvent -= RaisePointerDown;
        }
    }

    private static void RaisePointerUp() => S.OnPointerUpEvent?.Invoke();

    private static void RaisePointerDown() => S.OnPointerDownEvent?.Invoke();

    private sealed class PerRuntime
    {
        public JoystickInputManager? instance;
        public Action? OnPointerDownEvent;
        public Action? OnPointerUpEvent;
    }
}
