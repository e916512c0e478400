using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// A station as the field's camera frames it: a box in world axes round its pads and machinery, framed while
/// <paramref name="Shown"/> is active (a station once it is bought, a price tag while it is offered).
/// </summary>
public readonly record struct FramedPlace(SceneObject Shown, Vector3 Centre, Vector3 HalfSize)
{
    public bool IsShown => SceneObject.Exists(Shown) && Shown.ActiveInHierarchy;

    /// <summary>How far <paramref name="point"/> lies outside the box on the ground; 0 inside.</summary>
    public float GroundDistance(Vector3 point)
    {
        float dx = MathF.Max(0f, MathF.Abs(point.X - Centre.X) - HalfSize.X);
        float dz = MathF.Max(0f, MathF.Abs(point.Z - Centre.Z) - HalfSize.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Whether <paramref name="point"/> lies over the box's ground.</summary>
    public bool Covers(Vector3 point) => GroundDistance(point) <= 0f;

    /// <summary>Writes the box's eight corners into <paramref name="corners"/>, at least eight long.</summary>
    public void WriteCorners(Span<Vector3> corners)
    {
        int i = 0;
        for (int x = -1; x <= 1; x += 2)
        {
            for (int y = -1; y <= 1; y += 2)
            {
                for (int z = -1; z <= 1; z += 2)
                {
                    corners[i++] = Centre + HalfSize * new Vector3(x, y, z);
                }
            }
        }
    }
}
