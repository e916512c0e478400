using System.Numerics;
using Derrick;

namespace Crudemont.Placeholder;

/// <summary>Rocks its object back and forth about a local axis around the pose it started in, in game time.</summary>
public sealed class Rocker : Component
{
    [Authored] private Vector3 axis = Vector3.UnitZ;
    [Authored] private float amplitudeDegrees;
    [Authored] private float periodSeconds = 1f;
    private Quaternion rest = Quaternion.Identity;
    private double elapsed;

    /// <summary>Local axis of the rocking; any length but zero.</summary>
    public Vector3 Axis
    {
        get => axis;
        set => axis = TurnAxis.Normalized(value, nameof(value));
    }

    /// <summary>Largest turn either side of the rest pose.</summary>
    public float AmplitudeDegrees
    {
        get => amplitudeDegrees;
        set => amplitudeDegrees = value;
    }

    /// <summary>Seconds for one full swing there and back.</summary>
    public float PeriodSeconds
    {
        get => periodSeconds;
        set => periodSeconds = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The period is a positive time.");
    }

    /// <summary>The current turn from the rest pose, degrees.</summary>
    public float CurrentDegrees => amplitudeDegrees * MathF.Sin((float)(elapsed / periodSeconds * Math.Tau));

    protected override void OnFirstFrame() => rest = Transform.LocalRotation;

    protected override void OnFrame()
    {
        // Its own time rather than the clock's, so the swing starts at rest and a time scale of 0 holds it.
        elapsed += Clock.DeltaTime;
        Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(axis, CurrentDegrees * Rotation.DegToRad);
    }
}
