namespace Derrick;

/// <summary>
/// Marks a non-public field as authored content: data-asset loading fills it and copying an object
/// template copies it. Public fields are authored without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}

/// <summary>Keeps a public field out of content loading and template copying (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute
{
}
