using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>The layered places on which a station lays its barrels; the last barrel laid is the first removed.</summary>
public sealed class BarrelSlots : Component
{
    public Vector3 GetPosition(float yOffset) => throw new NotImplementedException();

    public void BarrelRemoved() => throw new NotImplementedException();
}
