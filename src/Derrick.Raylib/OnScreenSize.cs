using System.Numerics;

namespace Derrick.Raylib;

/// <summary>
/// How large a shape shows through one camera this frame, to choose between a shape's fine and coarse mesh:
/// round shapes narrower than <see cref="SmallPixels"/> are drawn coarse, their facets being a pixel or less.
/// </summary>
internal readonly struct OnScreenSize
{
    public const float SmallPixels = 40f;

    private readonly Vector3 eye;
    private readonly Vector3 forward;
    private readonly float focalPixels;

    public OnScreenSize(Camera camera)
    {
        eye = camera.Transform.Position;
        forward = camera.Transform.Forward;
        // Pixels per world unit at depth 1.
        focalPixels = Screen.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Rotation.DegToRad));
    }

    /// <summary>Whether a shape at this transform shows narrower than <see cref="SmallPixels"/>; never when it is not in front of the camera.</summary>
    public bool IsSmall(MeshShape shape, Matrix4x4 toWorld) => Pixels(shape, toWorld) < SmallPixels;

    /// <summary>About how many pixels across the shape shows, by its largest side; infinite when it is not in front of the camera.</summary>
    public float Pixels(MeshShape shape, Matrix4x4 toWorld)
    {
        float depth = Vector3.Dot(toWorld.Translation - eye, forward);
        if (depth <= 0f)
        {
            return float.PositiveInfinity;
        }
        var extents = MeshRenderer.LocalExtents(shape);
        float largestScale = MathF.Sqrt(MathF.Max(
            new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).LengthSquared(), new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).LengthSquared())));
        float size = 2f * MathF.Max(extents.X, MathF.Max(extents.Y, extents.Z)) * largestScale;
        return size * focalPixels / depth;
    }
}
