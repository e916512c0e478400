namespace Derrick;

/// <summary>How an action turns its bound controls into started / performed / canceled.</summary>
public enum ActionKind
{
    /// <summary>Started and performed when pressed (half-way or more for analog controls), canceled when released.</summary>
    Button,

    /// <summary>Started when it leaves zero, performed on every change, canceled when it returns to zero.</summary>
    Value,

    /// <summary>Performed on every change, zero included; never started.</summary>
    PassThrough,
}
