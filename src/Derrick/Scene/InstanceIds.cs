using System.Text;

namespace Derrick;

/// <summary>
/// Instance ids. Objects placed by a scene's authoring code get a positive id derived from the scene's name
/// and the object's path, so the same placed object has the same id in every run (per-object save records
/// are keyed by it). Everything made at run time counts down from -1.
/// </summary>
internal static class InstanceIds
{
    private static State S => RuntimeState<State>.Current;

    public static int NextRuntimeId() => Interlocked.Decrement(ref S.NextRuntimeId) + 1;

    public static void AssignPlacedIds(Scene scene)
    {
        var path = new StringBuilder();
        var placed = S.PlacedIds;
        foreach (var root in scene.RootObjects)
        {
            Assign(root, scene.Name, path, CountEarlierNamesakes(scene.RootObjects, root), placed);
        }
    }

    /// <summary>The id a placed object at this path of this scene gets: FNV-1a of "scene/path", kept positive.</summary>
    public static int StableId(string sceneName, string path)
    {
        uint hash = StableHash.Add(StableHash.Add(StableHash.Of(sceneName), '/'), path);
        int id = (int)(hash & 0x7FFFFFFF);
        return id == 0 ? 1 : id;
    }

    /// <summary>Frees a destroyed placed object's id, so reloading its scene gives the same id again.</summary>
    public static void Release(int id)
    {
        if (id > 0)
        {
            S.PlacedIds.Remove(id);
        }
    }

    private static void Assign(SceneObject sceneObject, string sceneName, StringBuilder path, int namesakeIndex, HashSet<int> placed)
    {
        int length = path.Length;
        if (length > 0)
        {
            path.Append('/');
        }
        path.Append(sceneObject.Name);
        if (namesakeIndex > 0)
        {
            path.Append('[').Append(namesakeIndex).Append(']');
        }

        int id = StableId(sceneName, path.ToString());
        // A hash collision moves on deterministically, since the build order is the same every run.
        while (!placed.Add(id))
        {
            id = id == int.MaxValue ? 1 : id + 1;
        }
        sceneObject.InstanceId = id;

        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Assign(children[i].SceneObject, sceneName, path, CountEarlierNamesakes(children, i), placed);
        }
        path.Length = length;
    }

    private static int CountEarlierNamesakes(IReadOnlyList<SceneObject> roots, SceneObject root)
    {
        int count = 0;
        foreach (var other in roots)
        {
            if (other == root)
            {
                return count;
            }
            if (other.Name == root.Name)
            {
                count++;
            }
        }
        return count;
    }

    private static int CountEarlierNamesakes(IReadOnlyList<Transform> siblings, int index)
    {
        int count = 0;
        string name = siblings[index].SceneObject.Name;
        for (int i = 0; i < index; i++)
        {
            if (siblings[i].SceneObject.Name == name)
            {
                count++;
            }
        }
        return count;
    }

    private sealed class State
    {
        public readonly HashSet<int> PlacedIds = new();
        public int NextRuntimeId = -1;
    }
}
