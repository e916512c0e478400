using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// A floating joystick whose disc a finger pulling further than <see cref="MoveThreshold"/> radii drags
/// along behind it.
/// </summary>
public sealed class DynamicJoystick : FloatingJoystick
{
    [Authored] private float moveThreshold = 1f;

    /// <summary>Background radii the finger may go before the disc follows; a negative value is taken as its size.</summary>
    public float MoveThreshold
    {
        get => moveThreshold;
        set => moveThreshold = MathF.Abs(value);
    }

    protected override void OnFirstFrame()
    {
        MoveThreshold = moveThreshold;
        base.OnFirstFrame();
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius)
    {
        DragBackgroundAlong(magnitude, normalised, radius, moveThreshold);
        base.HandleInput(magnitude, normalised, radius);
    }
}
