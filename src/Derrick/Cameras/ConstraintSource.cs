namespace Derrick;

/// <summary>One transform a <see cref="PositionConstraint"/> follows, and how much it counts against the others.</summary>
public struct ConstraintSource
{
    [Authored] private Transform? transform;
    [Authored] private float weight;

    public ConstraintSource(Transform? transform, float weight)
    {
        this.transform = transform;
        this.weight = Checked.NonNegative(weight, nameof(Weight));
    }

    /// <summary>The followed transform; a source without one (or whose object is destroyed) counts for nothing.</summary>
    public readonly Transform? Transform => transform;

    public readonly float Weight => weight;
}
