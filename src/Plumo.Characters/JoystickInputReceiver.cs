using System.Numerics;
using Plumo.Inputs;

namespace Plumo.Characters;

/// <summary>Reads the scene's on-screen joystick; zero while the scene has none.</summary>
public sealed class JoystickInputReceiver : InputReceiver
{
    public override Vector2 GetInput() => JoystickInputManager.GetInput;
}
