using System.Numerics;
using Derrick;

namespace Plumo.Utils;

public static class PlumoPositionConstraintExtensions
{
    /// <summary>
    /// Makes the constraint follow <paramref name="transform"/> at <paramref name="offset"/> and switches it on.
    /// Only the first source is replaced; any others keep their place.
    /// </summary>
    public static void SetConstraint(this PositionConstraint constraint, Transform transform, Vector3 offset)
    {
        var source = new ConstraintSource(transform, 1f);
        if (constraint.SourceCount == 0)
        {
            constraint.AddSource(source);
        }
        else
        {
            constraint.SetSource(0, source);
        }
        constraint.TranslationOffset = offset;
        constraint.IsActive = true;
    }

    /// <summary>Removes every source, so the constraint leaves its object where it is.</summary>
    public static void ClearConstraint(this PositionConstraint constraint) => constraint.ClearSources();
}
