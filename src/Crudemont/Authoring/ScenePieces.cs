using System.Numerics;
using Derrick;

namespace Crudemont.Authoring;

/// <summary>Small building blocks the scene authoring code shares.</summary>
public static class ScenePieces
{
    /// <summary>One drawn part: a child of <paramref name="parent"/> (or a root) at a local pose, with a shape and colour.</summary>
    public static SceneObject Part(string name, Transform? parent, MeshShape shape, Vector3 position, Vector3 scale, Color color, Vector3? eulerDegrees = null)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        if (eulerDegrees.HasValue)
        {
            part.Transform.LocalEulerAngles = eulerDegrees.Value;
        }
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Color = color;
        return part;
    }
}
