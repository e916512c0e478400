using System.Numerics;

namespace Derrick.Raylib;

/// <summary>
/// The space a camera sees, as six planes in our world's axes, to leave out parts wholly outside it before
/// they cost a triangle. A part is tested by the sphere round its shape.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 left;
    private readonly Vector4 right;
    private readonly Vector4 bottom;
    private readonly Vector4 top;
    private readonly Vector4 near;
    private readonly Vector4 far;

    /// <param name="worldToClip">Our world's points (row vectors) to the library's clip space.</param>
    public ViewFrustum(Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalized(w + x);
        right = Normalized(w - x);
        bottom = Normalized(w + y);
        top = Normalized(w - y);
        near = Normalized(w + z);
        far = Normalized(w - z);
    }

    /// <summary>The frustum of <paramref name="camera"/> as the scene is drawn through it on the current screen.</summary>
    public static ViewFrustum Of(Camera camera)
    {
        var projection = DrawingProjection.Perspective(camera.DrawnFieldOfView, Screen.Aspect, camera.NearClip, camera.FarClip);
        // The world mirrored into the library's axes, then its view and projection.
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        return new ViewFrustum(mirror * DrawingProjection.View(camera) * projection);
    }

    /// <summary>Whether any of the sphere at <paramref name="centre"/> of <paramref name="radius"/> may be seen.</summary>
    public bool MayShow(Vector3 centre, float radius) =>
        Above(left, centre, radius) && Above(right, centre, radius) && Above(bottom, centre, radius) &&
        Above(top, centre, radius) && Above(near, centre, radius) && Above(far, centre, radius);

    /// <summary>Whether a unit shape under <paramref name="toWorld"/> may be seen, by the sphere round its box.</summary>
    public bool MayShow(MeshShape shape, Matrix4x4 toWorld) =>
        MayShow(toWorld.Translation, (MeshRenderer.LocalExtents(shape) * OnScreenSize.AxisLengths(toWorld)).Length());

    private static bool Above(Vector4 plane, Vector3 point, float radius) =>
        plane.X * point.X + plane.Y * point.Y + plane.Z * point.Z + plane.W >= -radius;

    private static Vector4 Normalized(Vector4 plane) => plane / new Vector3(plane.X, plane.Y, plane.Z).Length();
}
