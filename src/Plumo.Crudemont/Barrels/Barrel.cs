using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>The goods of the field: a barrel of one kind that flies between its holders.</summary>
public sealed class Barrel : Component
{
    [Authored] private TypeOfBarrel type;

    public TypeOfBarrel MyType => type;

    public bool IsBeignTransfered => throw new NotImplementedException();

    public void SetType(TypeOfBarrel t) => type = t;

    public void Convert() => throw new NotImplementedException();

    public void SmoothTransfer(Vector3 origin, Vector3 destiny, bool automatic) => throw new NotImplementedException();

    public void UpdatePositionOnStack(Vector3 positionOnStack) => throw new NotImplementedException();

    public void CancelTransference() => throw new NotImplementedException();
}
