using System.Numerics;
using Derrick;

namespace Plumo.Characters;

/// <summary>A data asset that supplies a character's wanted direction: X right, Y forward, each -1..1.</summary>
public abstract class InputReceiver : DataAsset
{
    public Vector2 Input => GetInput();

    public virtual Vector2 GetInput() => Vector2.Zero;
}
