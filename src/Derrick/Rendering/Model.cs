using System.Numerics;

namespace Derrick;

/// <summary>
/// An object made of primitive parts, authored as content. <see cref="AddParts"/> makes each part a child
/// object with its own <see cref="MeshRenderer"/>, so parts are drawn, hidden, measured and animated like any
/// other renderer.
/// </summary>
public sealed class Model : DataAsset
{
    public List<ModelPart> Parts = new();

    /// <summary>
    /// The parts marked <see cref="ModelPart.Detail"/> are not drawn while the whole model shows narrower than
    /// this many pixels on screen; 0 draws them at any size.
    /// </summary>
    public float DetailPixels;

    /// <summary>Adds one child object per part under <paramref name="parent"/>, in part order, named after the part.</summary>
    public void AddParts(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        float size = LargestSide();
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
            if (part.Detail && size > 0f)
            {
                // A part's share of the model's size on screen is its share of the model's size here.
                renderer.HiddenBelowPixels = DetailPixels * MeshRenderer.LargestSide(part.Shape, part.Scale) / size;
            }
        }
    }

    /// <summary>The longest side of the box round every part (rotations left out: the figure's scale is what counts).</summary>
    private float LargestSide()
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var part in Parts)
        {
            var half = MeshRenderer.LocalExtents(part.Shape) * Vector3.Abs(part.Scale);
            min = Vector3.Min(min, part.Position - half);
            max = Vector3.Max(max, part.Position + half);
        }
        var side = max - min;
        return Parts.Count == 0 ? 0f : MathF.Max(side.X, MathF.Max(side.Y, side.Z));
    }

    protected internal override void OnLoaded()
    {
        if (!float.IsFinite(DetailPixels) || DetailPixels < 0f)
        {
            throw new ArgumentException($"DetailPixels needs a finite size of 0 or more, not {DetailPixels}.", nameof(DetailPixels));
        }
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
