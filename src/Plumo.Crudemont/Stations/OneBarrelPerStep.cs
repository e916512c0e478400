using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Keeps a station to one barrel moved per physics step, however many carriers stand in its zone: each of them
/// is heard in the same step, and each would otherwise take or hand over one.
/// </summary>
public struct OneBarrelPerStep
{
    // The physics time of the step that last moved a barrel; NaN, never equal to a step's, until one does.
    private double movedAt;

    public OneBarrelPerStep()
    {
        movedAt = double.NaN;
    }

    /// <summary>Whether a barrel has already moved in the physics step running now.</summary>
    public readonly bool MovedThisStep => movedAt == Clock.PhysicsTimeAsDouble;

    public void NoteMoved() => movedAt = Clock.PhysicsTimeAsDouble;
}
