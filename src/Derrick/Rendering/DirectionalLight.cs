using System.Numerics;
using Derrick.Backend;

namespace Derrick;

/// <summary>
/// Light from far away, shining along its transform's forward, plus the scene's ambient light. The first
/// enabled light lights the scene; without one, surfaces show their own colour unlit.
/// </summary>
public sealed class DirectionalLight : Component
{
    [Authored] private Color color = Color.White;
    [Authored] private float intensity = 1f;
    [Authored] private Color ambientColor = new(0.45f, 0.47f, 0.52f);
    [Authored] private float ambientIntensity = 1f;

    /// <summary>The way the light travels (world space, unit length).</summary>
    public Vector3 Direction => Transform.Forward;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = Checked.NonNegative(value, nameof(Intensity));
    }

    /// <summary>Light that reaches every surface from all sides, so faces turned away are not black.</summary>
    public Color AmbientColor
    {
        get => ambientColor;
        set => ambientColor = value;
    }

    public float AmbientIntensity
    {
        get => ambientIntensity;
        set => ambientIntensity = Checked.NonNegative(value, nameof(AmbientIntensity));
    }

    protected override void OnEnabled() => RenderRegistry.Add(this);

    protected override void OnDisabled() => RenderRegistry.Remove(this);
}
