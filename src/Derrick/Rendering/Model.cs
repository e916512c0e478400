namespace Derrick;

/// <summary>
/// An object made of primitive parts, authored as content. <see cref="AddParts"/> makes each part a child
/// object with its own <see cref="MeshRenderer"/>, so parts are drawn, hidden, measured and animated like any
/// other renderer.
/// </summary>
public sealed class Model : DataAsset
{
    public List<ModelPart> Parts = new();

    /// <summary>Adds one child object per part under <paramref name="parent"/>, in part order, named after the part.</summary>
    public void AddParts(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var part in Parts)
        {
            var child = new SceneObject(part.Name, parent);
            child.Transform.LocalPosition = part.Position;
            child.Transform.LocalEulerAngles = part.Rotation;
            child.Transform.LocalScale = part.Scale;
            var renderer = child.AddComponent<MeshRenderer>();
            renderer.Shape = part.Shape;
            renderer.Color = part.Color;
            renderer.SharedMaterial = part.Material;
        }
    }

    protected internal override void OnLoaded()
    {
        for (int i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            if (part == null)
            {
                throw new ArgumentException($"Part {i} is empty.", nameof(Parts));
            }
            if (!Enum.IsDefined(part.Shape))
            {
                throw new ArgumentException($"Part {i} ('{part.Name}') has no such shape: {part.Shape}.", nameof(Parts));
            }
            if (!float.IsFinite(part.Scale.X + part.Scale.Y + part.Scale.Z + part.Position.X + part.Position.Y + part.Position.Z))
            {
                throw new ArgumentException($"Part {i} ('{part.Name}') needs a finite position and scale.", nameof(Parts));
            }
        }
    }
}
