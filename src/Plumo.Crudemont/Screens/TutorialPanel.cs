using System.Collections.Immutable;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>A hand showing a gesture; the animator plays the gesture named after <see cref="tutorialType"/>.</summary>
public sealed class TutorialPanel : ScreenUI
{
    /// <summary>Each member's name is also the animator trigger of its hand animation.</summary>
    public enum TutorialType
    {
        Tap = 0,
        Infinite = 1,
        DragAndDrop = 2,
        TapAndHold = 3,
        SwipeHorizontal = 4,
        SwipeVertical = 5,
    }

    // Trigger names by member, so showing the hand builds no string.
    private static readonly ImmutableArray<string> TriggerNames = [.. Enum.GetNames<TutorialType>()];

    public bool IsEnableTutorial;

    public TutorialType tutorialType;

    /// <summary>Authored with the panel's layout; not read.</summary>
    public SceneObject? swerve;

    /// <summary>Authored with the panel's layout; not read.</summary>
    public SceneObject? pushThemOut;

    public Animator? animator;

    public override void Show()
    {
        IsEnableTutorial = true;
        if (animator == null)
        {
            Log.Error($"[TutorialPanel] '{Name}' has no animator on its object; the hand does not move.");
        }
        else if (!Enum.IsDefined(tutorialType))
        {
            Log.Error($"[TutorialPanel] '{Name}' has no gesture numbered {(int)tutorialType}; the hand does not move.");
        }
        else
        {
            animator.SetTrigger(TriggerName(tutorialType));
        }
        base.Show();
    }

    public override void Hide()
    {
        IsEnableTutorial = false;
        base.Hide();
    }

    public static string TriggerName(TutorialType type) => TriggerNames[(int)type];

    protected override void OnCreated() => animator = GetComponent<Animator>();
}
