using System.Numerics;

namespace Derrick;

/// <summary>One primitive of a <see cref="Model"/>: a shape at a pose relative to the model's object, and how it is painted.</summary>
public sealed class ModelPart
{
    public string Name = "Part";

    public MeshShape Shape = MeshShape.Box;

    public Vector3 Position;

    /// <summary>Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 Rotation;

    public Vector3 Scale = Vector3.One;

    /// <summary>The part's colour; with a material, its tint over the material's colour.</summary>
    public Color Color = Color.White;

    public Material? Material;

    /// <summary>A detail, left out while the whole model is small on screen (see <see cref="Model.DetailPixels"/>).</summary>
    public bool Detail;
}
