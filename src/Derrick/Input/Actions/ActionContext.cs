using System.Numerics;

namespace Derrick;

/// <summary>What a started / performed / canceled notification carries: the action, the phase, and the value then.</summary>
public readonly struct ActionContext
{
    private readonly Vector2 value;

    internal ActionContext(GameAction action, ActionPhase phase, Vector2 value)
    {
        Action = action;
        Phase = phase;
        this.value = value;
    }

    public GameAction Action { get; }

    public ActionPhase Phase { get; }

    /// <summary>The value as a vector; a float action reads (value, 0).</summary>
    public Vector2 ReadVector2() => value;

    /// <summary>The value as a number; a vector action reads its length.</summary>
    public float ReadFloat() => Action.ToFloat(value);

    /// <summary>Whether the value counts as pressed (half-way or more).</summary>
    public bool ReadButton() => GameAction.IsPressed(value);
}
