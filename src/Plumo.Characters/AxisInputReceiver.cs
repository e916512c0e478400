using System.Numerics;
using Derrick;

namespace Plumo.Characters;

/// <summary>Reads the raw "Horizontal" and "Vertical" key axes as a unit direction, so diagonals are no faster.</summary>
public sealed class AxisInputReceiver : InputReceiver
{
    private Vector2 input = Vector2.Zero;

    public override Vector2 GetInput()
    {
        var raw = new Vector2(Derrick.Input.GetAxisRaw(Derrick.Input.HorizontalAxis), Derrick.Input.GetAxisRaw(Derrick.Input.VerticalAxis));
        input = raw == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(raw);
        return input;
    }
}
