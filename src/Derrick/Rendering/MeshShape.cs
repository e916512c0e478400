namespace Derrick;

/// <summary>
/// The unit shapes a <see cref="MeshRenderer"/> draws, centred on their object and scaled by its transform:
/// a box 1 × 1 × 1; a sphere of diameter 1; a cylinder and a capsule of diameter 1 and height 2, standing
/// along Y like a figure (from -1 to +1); a plane 10 × 10 on XZ, facing up (+Y).
/// </summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}
