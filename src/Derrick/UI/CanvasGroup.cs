namespace Derrick;

/// <summary>
/// Fades, locks or lets the pointer through a whole subtree of UI at once. Groups nest: alphas multiply and
/// any group that is not interactable or lets the pointer through rules for everything below it, up to a
/// group that ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component, IFadable
{
    [Authored] private float alpha = 1f;
    [Authored] private bool interactable = true;
    [Authored] private bool blocksPointer = true;
    [Authored] private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Alpha is between 0 and 1.");
    }

    /// <summary>Off, the buttons and scroll bars below do not react and show their disabled colour.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                InteractiveControl.RefreshAllUnder(Transform);
            }
        }
    }

    /// <summary>Off, the graphics below are not hit: the pointer reaches what lies under them.</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set => blocksPointer = value;
    }

    /// <summary>On, the groups above this one have no say over it or its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups != value)
            {
                ignoreParentGroups = value;
                InteractiveControl.RefreshAllUnder(Transform);
            }
        }
    }

    /// <summary>The product of the alphas of the enabled groups on <paramref name="transform"/> and above it.</summary>
    public static float AlphaAt(Transform transform)
    {
        float product = 1f;
        for (var t = transform; t != null; t = t.Parent)
        {
            var group = Find(t);
            if (group != null)
            {
                product *= group.alpha;
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return product;
    }

    /// <summary>Whether the groups on <paramref name="transform"/> and above it let its controls react.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var group = Find(t);
            if (group != null)
            {
                if (!group.interactable)
                {
                    return false;
                }
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    protected override void OnEnabled() => InteractiveControl.RefreshAllUnder(Transform);

    protected override void OnDisabled() => InteractiveControl.RefreshAllUnder(Transform);

    private static CanvasGroup? Find(Transform transform)
    {
        var components = transform.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.IsActiveAndEnabled)
            {
                return group;
            }
        }
        return null;
    }
}
