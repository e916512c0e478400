using System.Numerics;

namespace Derrick.Raylib;

/// <summary>
/// The one place where our left-handed world (X right, Y up, Z forward) meets the drawing library's
/// right-handed one (X right, Y up, Z towards the viewer): a mirror across the XY plane, Z negated.
/// </summary>
internal static class AxisConversion
{
    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// A transform of ours as the drawing library's: mirror, transform, mirror back (M' = S·M·S). Mirroring on
    /// both sides keeps the determinant's sign, so triangles keep their winding: culling is NOT disabled and the
    /// winding is NOT flipped; back faces are culled as the library sets it up. The library's unit meshes are
    /// symmetric in Z, so reading them as mirrored is harmless. Conjugating by S only flips the entries that mix
    /// Z with X or Y (one index 3, the other not).
    /// </summary>
    public static Matrix4x4 Transform(Matrix4x4 ours)
    {
        var m = ours;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        m.M43 = -m.M43;
        return m;
    }

    /// <summary>
    /// System.Numerics keeps row-vector matrices (translation in M41..M43); the library reads the transpose
    /// (column vectors). Every matrix handed to it goes through here.
    /// </summary>
    public static Matrix4x4 ToLibraryLayout(Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);
}
