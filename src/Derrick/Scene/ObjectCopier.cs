/*
 * Copies in two passes: CopyTree builds the objects with blank components and maps each source to
 * its copy, then AuthoredCopy.CopyFields fills the components with the help of that map. The pose
 * and the root's active flag follow, so lifecycle calls can only start on a finished tree.
 * CopyComponent copies the whole object and picks the component at the same index.
 */
using System.Numerics;

namespace Derrick;

/// <summary>
/// Copies a scene-object tree with every component's authored fields. References into the copied tree (a
/// child's transform, a sibling component) point at the copy's own; references outside it (assets, other
/// objects, templates) are kept. Lists, arrays and plain authored classes are copied, not shared.
/// </summary>
internal static class ObjectCopier
{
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
        // Fields wait until the map is complete, since one may refer to a component or child built
        // later. The loop walks a snapshot because CopyFields is handed the map itself.
        foreach (var (source, target) in map.ToArray())
        {
            if (source is Component sourceComponent)
            {
                AuthoredCopy.CopyFields(sourceComponent, (Component)target, map);
            }
        }
        // Without a position or rotation, the copy keeps the local values set in CopyTree,
        // relative to its new parent.
        if (position.HasValue)
        {
            copy.Transform.Position = position.Value;
        }
        if (rotation.HasValue)
        {
            copy.Transform.WorldRotation = rotation.Value;
        }
        // For an active original this triggers the Refresh that creates and enables components;
        // for an inactive one it changes nothing.
        copy.SetActive(original.ActiveSelf);
        return copy;
    }

    public static T CopyComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        var sourceObject = original.SceneObject;
        // Looked up first, so a component missing from its object throws before anything is
        // copied.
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
        // Children take their own flag at once, yet stay inactive in the hierarchy because the
        // root is off. This must precede AddComponent, which would otherwise run OnCreated on
        // blank fields in a loaded scene.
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
}
