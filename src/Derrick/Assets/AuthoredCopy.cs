using System.Collections;

namespace Derrick;

/// <summary>
/// Copies authored fields for object-template copies and asset copies alike. Objects in the map (the copied
/// tree, or the copied asset itself) are replaced by their copies; other scene objects, components and assets
/// stay shared references; lists, arrays, plain classes and bound events are copied. Values that are not
/// content (library collections, caches) are left out, so the copy keeps what its own constructor made
/// rather than sharing mutable state with the original.
/// </summary>
internal static class AuthoredCopy
{
    public static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var field in AuthoredFieldRule.Fields(source.GetType()))
        {
            if (TryCopy(field.GetValue(source), map, out var copy))
            {
                field.SetValue(target, copy);
            }
        }
    }

    private static bool TryCopy(object? value, Dictionary<object, object> map, out object? copy)
    {
        copy = value;
        switch (value)
        {
            case null:
            case string:
                return true;
            case SceneObject or Component or Transform or DataAsset:
                copy = map.TryGetValue(value, out var mapped) ? mapped : value;
                return true;
            case Delegate:
                copy = null;
                return true;
            case Array array:
            {
                var elements = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    if (TryCopy(array.GetValue(i), map, out var element))
                    {
                        elements.SetValue(element, i);
                    }
                }
                copy = elements;
                return true;
            }
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                list.Add(TryCopy(item, map, out var element) ? element : null);
            }
            copy = list;
            return true;
        }
        switch (TypeShape.Of(type).Kind)
        {
            case ValueKind.Plain or ValueKind.BoundEvent:
                break;
            case ValueKind.Unsupported:
                return false;
            default:
                // Numbers, vectors, colours and the like are values.
                return true;
        }
        if (!type.IsValueType && map.TryGetValue(value, out var already))
        {
            copy = already;
            return true;
        }
        // A boxed struct from GetValue is our own box, so filling it in place is safe.
        var plain = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true)!;
        if (!type.IsValueType)
        {
            map[value] = plain;
        }
        CopyFields(value, plain, map);
        copy = plain;
        return true;
    }
}
