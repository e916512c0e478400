using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Derrick;

/// <summary>
/// Copies a scene-object tree with every component's authored fields. References into the copied tree (a
/// child's transform, a sibling component) point at the copy's own; references outside it (assets, other
/// objects, templates) are kept. Lists, arrays and plain authored classes are copied, not shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy '{original.Name}': it was destroyed.");
        }
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // The copy's root stays inactive until every field is in place, so no component wakes half-made.
        var copy = CopyTree(original, parent, map, isRoot: true);
        foreach (var (source, target) in map.ToArray())
        {
            if (source is Component sourceComponent)
            {
                CopyFields(sourceComponent, (Component)target, map);
            }
        }
        if (position.HasValue)
        {
            copy.Transform.Position = position.Value;
        }
        if (rotation.HasValue)
        {
            copy.Transform.WorldRotation = rotation.Value;
        }
        copy.SetActive(original.ActiveSelf);
        return copy;
    }

    public static T CopyComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        var sourceObject = original.SceneObject;
        int index = IndexOf(sourceObject.Components, original);
        var copy = Copy(sourceObject, parent, position, rotation);
        return (T)copy.Components[index];
    }

    private static int IndexOf(IReadOnlyList<Component> components, Component component)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] == component)
            {
                return i;
            }
        }
        throw new InvalidOperationException($"{component} is not among its object's components.");
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map, bool isRoot)
    {
        var copy = new SceneObject(source.Name, parent)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActive(!isRoot && source.ActiveSelf);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.Enabled = component.Enabled;
            copy.AddComponent(clone);
            map[component] = clone;
        }
        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.SceneObject, copy.Transform, map, isRoot: false);
        }
        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<object, object> map)
    {
        foreach (var field in AuthoredFields(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType, map));
        }
    }

    private static object? CopyValue(object? value, Type declaredType, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case DataAsset:
                return value;
            case Delegate:
                return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal))
        {
            return value;
        }
        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                copy.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value)
            {
                list.Add(CopyValue(item, elementType, map));
            }
            return list;
        }
        if (type.IsValueType)
        {
            // Structs are copied by value; an authored struct holding tree references gets them remapped.
            return HasAuthoredReferences(type) ? CopyPlain(value, type, map) : value;
        }
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            if (map.TryGetValue(value, out var already))
            {
                return already;
            }
            return CopyPlain(value, type, map);
        }
        // A class that cannot be made anew (no parameterless constructor) is shared.
        return value;
    }

    private static object CopyPlain(object value, Type type, Dictionary<object, object> map)
    {
        var copy = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true)!;
        if (!type.IsValueType)
        {
            map[value] = copy;
        }
        CopyFields(value, copy, map);
        return copy;
    }

    private static bool HasAuthoredReferences(Type type)
    {
        foreach (var field in AuthoredFields(type))
        {
            if (!field.FieldType.IsValueType || field.FieldType == type)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Public instance fields and ones marked authored, from the type up to (not including) the engine's base classes.</summary>
    internal static FieldInfo[] AuthoredFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current != null && current != typeof(Component) && current != typeof(object) && current != typeof(DataAsset); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsDefined(typeof(RuntimeOnlyAttribute)) || field.IsDefined(typeof(NonSerializedAttribute)))
                {
                    continue;
                }
                if (field.IsPublic || field.IsDefined(typeof(AuthoredAttribute)))
                {
                    fields.Add(field);
                }
            }
        }
        return fields.ToArray();
    });
}
