using System.Numerics;

namespace Derrick.Raylib;

/// <summary>
/// One copy's matrix for the instanced shader: the model matrix in the library's axes with the copy's colour
/// and disc softness written where an affine transform keeps (0, 0, 0) — the bottom row the library reads, so
/// one matrix per copy carries everything and copies of any colour share one draw. The colour goes as bytes,
/// two to a float (low + 256 × high), which a float holds exactly.
/// </summary>
internal static class InstanceData
{
    /// <summary>No disc: the surface is drawn whole.</summary>
    public const float NoDisc = -1f;

    /// <param name="model">Row-vector layout, already in the library's axes (as handed to the library before transposing).</param>
    public static Matrix4x4 Pack(Matrix4x4 model, Color color, float discSoftness)
    {
        model.M14 = color.RByte + 256f * color.GByte;
        model.M24 = color.BByte + 256f * color.AByte;
        model.M34 = discSoftness;
        model.M44 = 1f;
        return AxisConversion.ToLibraryLayout(model);
    }
}
