namespace Derrick;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time and the slopes (value per second) arriving at and
/// leaving it. An infinite slope on either side of a segment holds the earlier value (a stepped segment).
/// </summary>
public struct Keyframe
{
    [Authored] private float time;
    [Authored] private float value;
    [Authored] private float inTangent;
    [Authored] private float outTangent;

    /// <summary>A key with flat slopes.</summary>
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public float Time
    {
        readonly get => time;
        set => time = value;
    }

    public float Value
    {
        readonly get => value;
        set => this.value = value;
    }

    public float InTangent
    {
        readonly get => inTangent;
        set => inTangent = value;
    }

    public float OutTangent
    {
        readonly get => outTangent;
        set => outTangent = value;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}
