using Derrick;
using Plumo.Crudemont;

namespace Crudemont.Authoring;

/// <summary>
/// How the field's world labels make way for each other and how small they may get. The carried stack's count
/// goes first, then the labels of the station the player stands at, then the other stations' counts and the tags'
/// prices, then signs and captions, and last the workers' names, which hide rather than move off their workers.
/// Minimum sizes are line heights as shares of the screen's shorter side.
/// </summary>
public static class FieldLabels
{
    public const int StackPriority = 40;
    public const int StationAtPlayerPriority = 30;
    public const int StationPriority = 20;
    public const int SignPriority = 10;
    public const int NamePriority = 0;

    public const float StackMinimumSize = 0.045f;
    public const float StationMinimumSize = 0.034f;
    public const float SignMinimumSize = 0.03f;
    public const float NameMinimumSize = 0.026f;

    public static void Stack(WorldLabel label) => Rank(label, StackPriority, StackMinimumSize);

    public static void Station(WorldLabel label) => Rank(label, StationPriority, StationMinimumSize);

    public static void Sign(WorldLabel label) => Rank(label, SignPriority, SignMinimumSize);

    /// <summary>A worker's name: the last to be placed, and hidden rather than moved off its worker.</summary>
    public static void Name(WorldLabel label)
    {
        Rank(label, NamePriority, NameMinimumSize);
        label.StaysInPlace = true;
    }

    /// <summary>Puts <paramref name="labels"/> first, after the stack, while the player stands in <paramref name="volume"/>'s trigger.</summary>
    public static void FocusWhilePlayerIn(SceneObject volume, params WorldLabel[] labels)
    {
        var focus = volume.AddComponent<StationLabelFocus>();
        focus.labels = labels;
        focus.focusedPriority = StationAtPlayerPriority;
    }

    private static void Rank(WorldLabel label, int priority, float minimumSize)
    {
        label.Priority = priority;
        label.MinimumScreenSize = minimumSize;
    }
}
