using System.Numerics;

namespace Plumo.Upgrades;

/// <summary>A 3D vector per level.</summary>
public sealed class Vector3Attribute : ListAttribute<Vector3>
{
}
