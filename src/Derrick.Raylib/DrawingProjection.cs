using System.Numerics;

namespace Derrick.Raylib;

/// <summary>The perspective projection of the drawing library's clip space: looking down -Z, depth -1..1.</summary>
internal static class DrawingProjection
{
    /// <summary>Row-vector form, like every System.Numerics matrix; pass it through <see cref="AxisConversion.ToLibraryLayout"/>.</summary>
    public static Matrix4x4 Perspective(float verticalFieldOfViewDegrees, float aspect, float near, float far)
    {
        // System.Numerics' own perspective maps depth to 0..1, which would waste half of the depth range here.
        float f = 1f / MathF.Tan(verticalFieldOfViewDegrees * 0.5f * Rotation.DegToRad);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>Our camera's view as the library's: the world mirrored in, our view applied, the camera space mirrored out.</summary>
    public static Matrix4x4 View(Camera camera) => AxisConversion.Transform(camera.WorldToCameraMatrix);
}
