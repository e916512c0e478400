namespace Derrick;

/// <summary>What an action's value is: one number or a 2D vector.</summary>
public enum ActionValueType
{
    Float,
    Vector2,
}
