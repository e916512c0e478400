using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// Hovers a bobbing marker over the place the guide arrow points at, so a new player sees where to go even
/// where the arrow itself is too near to show. Hidden while the arrow has no target.
/// </summary>
public sealed class TutorialTargetMarker : Component
{
    public DirectionalSequenceOfArrow? arrow;

    /// <summary>The visible marker, placed over the target in the world.</summary>
    public SceneObject? marker;

    /// <summary>How far above the target the marker's lowest point is.</summary>
    public float hoverHeight = 2.8f;

    /// <summary>How far the marker rises above its lowest point.</summary>
    public float bobHeight = 0.3f;

    public float bobsPerSecond = 1.2f;

    /// <summary>The marker shows while the arrow has a target.</summary>
    public bool IsShown => arrow != null && arrow.HasTarget;

    protected override void OnFirstFrame()
    {
        if (arrow == null || marker == null)
        {
            Log.Error($"[TutorialTargetMarker] '{Name}' needs an arrow and a marker; it shows nothing.");
        }
    }

    protected override void OnAfterFrame()
    {
        if (marker == null)
        {
            return;
        }
        bool shown = IsShown;
        marker.SetActive(shown);
        if (!shown)
        {
            return;
        }
        // From the lowest point up and back, smoothly, once per bob.
        float rise = 0.5f * bobHeight * (1f - MathF.Cos(Clock.Time * bobsPerSecond * 2f * MathF.PI));
        marker.Transform.Position = arrow!.target!.Position + new Vector3(0f, hoverHeight + rise, 0f);
    }
}
