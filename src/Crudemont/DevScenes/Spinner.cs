using System.Numerics;
using Derrick;

namespace Crudemont.DevScenes;

/// <summary>Turns its object steadily about a local axis, in game time.</summary>
public sealed class Spinner : Component
{
    [Authored] private Vector3 axis = Vector3.UnitY;
    [Authored] private float degreesPerSecond;

    /// <summary>Local axis of the turn; any length but zero.</summary>
    public Vector3 Axis
    {
        get => axis;
        set => axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : throw new ArgumentException("The axis needs a direction.", nameof(value));
    }

    /// <summary>Positive turns clockwise seen from the tip of the axis (the world is left-handed).</summary>
    public float DegreesPerSecond
    {
        get => degreesPerSecond;
        set => degreesPerSecond = value;
    }

    protected override void OnFrame()
    {
        float radians = degreesPerSecond * Clock.DeltaTime * Rotation.DegToRad;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, radians);
    }
}
