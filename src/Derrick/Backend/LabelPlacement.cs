using System.Numerics;

namespace Derrick.Backend;

/// <summary>What the label layout remembers of a label from one frame to the next.</summary>
internal struct LabelPlacement
{
    /// <summary>How far it was moved from its own place, in its own widths (X) and heights (Y).</summary>
    public Vector2 Shift;

    /// <summary>How far it had faded in, 0 to 1.</summary>
    public float Opacity;

    public bool Shown;
}
