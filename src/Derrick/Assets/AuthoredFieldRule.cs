using System.Collections.Concurrent;
using System.Reflection;

namespace Derrick;

/// <summary>
/// Which fields are authored content: public instance fields and non-public ones marked
/// <see cref="AuthoredAttribute"/>, up the hierarchy to (not including) the engine's base classes, leaving out
/// readonly, <see cref="RuntimeOnlyAttribute"/> and <see cref="NonSerializedAttribute"/> fields. Content
/// loading and copying both read this one rule so they never disagree.
/// </summary>
internal static class AuthoredFieldRule
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>The authored fields of <paramref name="type"/>, most derived first.</summary>
    public static FieldInfo[] Fields(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && !IsEngineBase(current); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsAuthored(field))
                {
                    fields.Add(field);
                }
            }
        }
        return fields.ToArray();
    });

    public static bool IsAuthored(FieldInfo field) =>
        !field.IsStatic
        && !field.IsInitOnly
        && !field.IsDefined(typeof(RuntimeOnlyAttribute))
        && !field.IsDefined(typeof(NonSerializedAttribute))
        && (field.IsPublic || field.IsDefined(typeof(AuthoredAttribute)));

    private static bool IsEngineBase(Type type) => type == typeof(object) || type == typeof(Component) || type == typeof(DataAsset);
}
