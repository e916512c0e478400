namespace Derrick;

/// <summary>
/// Marks a static field that rightly keeps its value from one runtime to the next (a cache of constants,
/// a value every runtime sets when it starts), so it needs no reset.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptAcrossRuntimesAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
