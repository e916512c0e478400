namespace Plumo.Crudemont;

/// <summary>The lens and the distances from the player the field's camera keeps between, for one shape of window.</summary>
public readonly record struct FieldViewShape(float FieldOfView, float Nearest, float Farthest)
{
    public static FieldViewShape Lerp(FieldViewShape from, FieldViewShape to, float t) => new(
        float.Lerp(from.FieldOfView, to.FieldOfView, t),
        float.Lerp(from.Nearest, to.Nearest, t),
        float.Lerp(from.Farthest, to.Farthest, t));
}
