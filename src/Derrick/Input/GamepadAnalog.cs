using System.Numerics;

namespace Derrick;

/// <summary>A pad's connection, sticks and triggers as it reports them, before the dead zone.</summary>
internal readonly record struct GamepadAnalog(bool Connected, Vector2 LeftStick, Vector2 RightStick, float LeftTrigger, float RightTrigger);
