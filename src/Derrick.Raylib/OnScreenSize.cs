using System.Numerics;

namespace Derrick.Raylib;

/// <summary>
/// How large a shape shows through one camera this frame, to choose how finely its mesh is cut and whether a
/// detail is drawn at all. A round mesh's outline strays from the true curve by about r·(π/n)²/2 pixels for
/// radius r and n facets around: the thresholds keep that near a pixel for each cut. The cut goes by the width
/// across the round (not a cylinder's length), so rings and bands round a shape of their own width get at least
/// its cut and never sink into it between their corners.
/// </summary>
internal readonly struct OnScreenSize
{
    /// <summary>At High, round shapes at least this many pixels across get the full mesh.</summary>
    public const float FinePixels = 48f;

    /// <summary>At High, round shapes narrower than this get the coarse mesh.</summary>
    public const float CoarsePixels = 24f;

    /// <summary>At Low every threshold is this many times larger: coarser meshes sooner, details gone sooner.</summary>
    public const float LowFactor = 2f;

    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly float focalPixels;
    private readonly float factor;

    public OnScreenSize(Camera camera, QualityLevel level = QualityLevel.High)
    {
        eye = camera.Transform.Position;
        forward = camera.Transform.Forward;
        // Pixels per world unit at depth 1.
        focalPixels = Screen.Height / (2f * MathF.Tan(camera.DrawnFieldOfView * 0.5f * Rotation.DegToRad));
        factor = level == QualityLevel.Low ? LowFactor : 1f;
    }

    /// <summary>The cut of mesh for a shape of this many pixels across.</summary>
    public ShapeDetail Detail(float pixels) =>
        pixels >= FinePixels * factor * factor ? ShapeDetail.Fine
        : pixels >= CoarsePixels * factor ? ShapeDetail.Medium
        : ShapeDetail.Coarse;

    /// <summary>Whether a detail that is hidden below <paramref name="hiddenBelowPixels"/> is left out at this size.</summary>
    public bool Hides(float hiddenBelowPixels, float pixels) => pixels < hiddenBelowPixels * factor;

    /// <summary>About how many pixels across the shape shows, by its longest side; infinite when it is not in front of the camera.</summary>
    public float Pixels(MeshShape shape, Matrix4x4 toWorld)
    {
        Measure(shape, toWorld, out float longest, out _);
        return longest;
    }

    /// <summary>
    /// The shape's longest side on screen, and its width across the round (round shapes turn about their Y);
    /// both infinite when it is not in front of the camera.
    /// </summary>
    public void Measure(MeshShape shape, Matrix4x4 toWorld, out float longestPixels, out float roundPixels)
    {
        float depth = Vector3.Dot(toWorld.Translation - eye, forward);
        if (depth <= 0f)
        {
            longestPixels = roundPixels = float.PositiveInfinity;
            return;
        }
        var side = 2f * MeshRenderer.LocalExtents(shape) * AxisLengths(toWorld) * (focalPixels / depth);
        float across = MathF.Max(side.X, side.Z);
        longestPixels = MathF.Max(across, side.Y);
        roundPixels = shape == MeshShape.Sphere ? longestPixels : across;
    }

    /// <summary>How far the transform stretches each of the shape's own axes (rows of a row-vector matrix).</summary>
    public static Vector3 AxisLengths(Matrix4x4 toWorld) => new(
        new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length(),
        new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length(),
        new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length());
}
