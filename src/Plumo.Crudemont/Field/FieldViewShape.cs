namespace Plumo.Crudemont;

/// <summary>
/// For one shape of window: how far (degrees) the field's camera looks down from level, its lens, the distances
/// from the player it keeps between, and where the framed places sit in the picture's spare height (0 at the top,
/// 1 at the bottom, leaving the field beyond them in view).
/// </summary>
public readonly record struct FieldViewShape(float Pitch, float FieldOfView, float Nearest, float Farthest, float Placement)
{
    public static FieldViewShape Lerp(FieldViewShape from, FieldViewShape to, float t) => new(
        float.Lerp(from.Pitch, to.Pitch, t),
        float.Lerp(from.FieldOfView, to.FieldOfView, t),
        float.Lerp(from.Nearest, to.Nearest, t),
        float.Lerp(from.Farthest, to.Farthest, t),
        float.Lerp(from.Placement, to.Placement, t));
}
