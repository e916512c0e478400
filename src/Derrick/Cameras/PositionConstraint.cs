using System.Numerics;

namespace Derrick;

/// <summary>
/// Keeps its object at the weighted average of its sources' world positions plus
/// <see cref="TranslationOffset"/>, after the frame's updates. Source weights count against each other; with
/// no source, or none that weighs anything, the object is left where it is. The camera rig applies the
/// constraints before it places the view, so a virtual camera following a constrained object sees it settled.
/// </summary>
public sealed class PositionConstraint : Component
{
    private static State S => RuntimeState<State>.Current;

    [Authored] private List<ConstraintSource> sources = new();
    [Authored] private Vector3 translationOffset;
    [Authored] private bool isActive = true;
    [Authored] private float weight = 1f;

    private Vector3 restPosition;
    private long appliedInFrame = -1;

    public int SourceCount => sources.Count;

    /// <summary>World offset added to the sources' average.</summary>
    public Vector3 TranslationOffset
    {
        get => translationOffset;
        set => translationOffset = value;
    }

    /// <summary>Whether the constraint moves its object; turning it on takes the object's position as its rest position.</summary>
    public bool IsActive
    {
        get => isActive;
        set
        {
            if (value && !isActive)
            {
                restPosition = Transform.Position;
            }
            isActive = value;
        }
    }

    /// <summary>How far (0 to 1) the object is drawn from its <see cref="RestPosition"/> to the constrained position.</summary>
    public float Weight
    {
        get => weight;
        set => weight = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(Weight)} is between 0 and 1.");
    }

    /// <summary>Where the object stands at weight 0: its position when the constraint was enabled or turned on.</summary>
    public Vector3 RestPosition
    {
        get => restPosition;
        set => restPosition = value;
    }

    public ConstraintSource GetSource(int index) => sources[CheckIndex(index)];

    public void SetSource(int index, ConstraintSource source) => sources[CheckIndex(index)] = source;

    /// <summary>Adds a source after the others; returns its index.</summary>
    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        return sources.Count - 1;
    }

    public void RemoveSource(int index) => sources.RemoveAt(CheckIndex(index));

    public void ClearSources() => sources.Clear();

    /// <summary>Applies every enabled constraint that has not been applied yet this frame.</summary>
    internal static void ApplyAll()
    {
        var s = S;
        for (int i = 0; i < s.EnabledConstraints.Count; i++)
        {
            s.EnabledConstraints[i].ApplyOnce();
        }
    }

    protected override void OnEnabled()
    {
        restPosition = Transform.Position;
        S.EnabledConstraints.Add(this);
    }

    protected override void OnDisabled() => S.EnabledConstraints.Remove(this);

    protected override void OnAfterFrame() => ApplyOnce();

    private void ApplyOnce()
    {
        if (appliedInFrame == Clock.FrameCount)
        {
            return;
        }
        appliedInFrame = Clock.FrameCount;
        if (!isActive)
        {
            return;
        }
        var sum = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            var transform = source.Transform;
            if (transform == null || transform.SceneObject.IsDestroyed || source.Weight <= 0f)
            {
                continue;
            }
            sum += transform.Position * source.Weight;
            total += source.Weight;
        }
        if (total <= 0f)
        {
            return;
        }
        var constrained = sum / total + translationOffset;
        Transform.Position = weight >= 1f ? constrained : Vector3.Lerp(restPosition, constrained, weight);
    }

    private int CheckIndex(int index) =>
        (uint)index < (uint)sources.Count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"The constraint has {sources.Count} sources.");

    private sealed class State
    {
        public readonly List<PositionConstraint> EnabledConstraints = new();
    }
}
