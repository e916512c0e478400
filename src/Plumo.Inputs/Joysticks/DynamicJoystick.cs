using System.Numerics;
using Derrick;

namespace Plumo.Inputs;

/// <summary>
/// A joystick hidden until a press, which shows it under the finger; a finger pulling further than
/// <see cref="MoveThreshold"/> radii drags the disc along behind it.
/// </summary>
public sealed class DynamicJoystick : BaseJoystick
{
    [Authored] private float moveThreshold = 1f;

    /// <summary>Background radii the finger may go before the disc follows; a negative value is taken as its size.</summary>
    public float MoveThreshold
    {
        get => moveThreshold;
        set => moveThreshold = MathF.Abs(value);
    }

    public override void OnPointerDown(PointerEvent pointer)
    {
        ShowBackgroundAt(pointer);
        base.OnPointerDown(pointer);
    }

    public override void OnPointerUp(PointerEvent pointer)
    {
        HideBackground();
        base.OnPointerUp(pointer);
    }

    protected override void OnFirstFrame()
    {
        MoveThreshold = moveThreshold;
        base.OnFirstFrame();
        HideBackground();
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius)
    {
        DragBackgroundAlong(magnitude, normalised, radius, moveThreshold);
        base.HandleInput(magnitude, normalised, radius);
    }

    protected override void OnSteeringStarted() => ShowBackgroundAtRest();

    protected override void OnSteeringEnded() => HideBackground();
}
