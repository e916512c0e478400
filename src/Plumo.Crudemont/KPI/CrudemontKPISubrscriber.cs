using System.Globalization;
using Derrick;
using Plumo.KPI;
using Plumo.Tutorials;

namespace Plumo.Crudemont;

/// <summary>
/// The game's analytics: the standard set, plus the player's first input, each tutorial step as it starts and
/// the levels of the field. The first input reaches level 1 and every purchase of a buyable object the next one.
/// </summary>
public sealed class CrudemontKPISubrscriber : PlumoKPISubscriber
{
    /// <summary>The settings-store key of the last level reached.</summary>
    public const string CurrentLevelKey = "currentLevel_GA";

    public const string FirstPlayerInputEvent = "FirstPlayerInput";
    public const string TutorialStepPrefix = "TutorialStep:";
    public const string LevelReachedPrefix = "LevelReached:Level";
    public const string LevelCompletedPrefix = "LevelCompleted:Level";

    /// <summary>The game's tutorial, for content tools; the events come from every step that starts.</summary>
    public Tutorial? tutorial;

    /// <summary>The last level reached, as last read from the settings store; −1 before the first.</summary>
    [RuntimeOnly]
    public int currentLevel = -1;

    // Levels and tutorial steps carry the play time in whole minutes, as seconds.
    private float WholeMinutesPlayedInSeconds => TotalTimeInMinutes * 60;

    public override void SubscribeToEvents(KPIManager manager)
    {
        base.SubscribeToEvents(manager);
        PlayerController.OnFirstInput += FirstInput;
        Step.OnAnyStepStarted += OnTutorialAdvance;
        BuyableObject.OnTileBought += OnLevelReached;
    }

    public override void UnsubscribeToEvents(KPIManager manager)
    {
        base.UnsubscribeToEvents(manager);
        PlayerController.OnFirstInput -= FirstInput;
        Step.OnAnyStepStarted -= OnTutorialAdvance;
        BuyableObject.OnTileBought -= OnLevelReached;
    }

    public void OnTutorialAdvance(Step step) =>
        manager?.TrackDesignEvent(TutorialStepPrefix + step.Name, WholeMinutesPlayedInSeconds, null);

    /// <summary>Reports the installation's first input, which also reaches the first level.</summary>
    public void FirstInput()
    {
        manager?.TrackDesignEvent(FirstPlayerInputEvent, Clock.RealTimeSinceStart, null);
        OnLevelReached(0);
    }

    /// <summary>Moves on to the next level, completing the one before it when there was one.</summary>
    /// <param name="level">Not read: the next level follows from the one stored.</param>
    public void OnLevelReached(int level)
    {
        // The store alone says where the player is: with no level stored (a new installation, or the progress
        // reset under this running subscriber) the first level is reached again, whatever the cache still holds.
        bool levelStored = SettingsStore.HasKey(CurrentLevelKey);
        currentLevel = levelStored ? SettingsStore.GetInt(CurrentLevelKey) + 1 : 1;
        if (levelStored && currentLevel > 1)
        {
            OnLevelCompleted();
        }
        manager?.TrackDesignEvent(LevelReachedPrefix + LevelText(currentLevel), WholeMinutesPlayedInSeconds, null);
        SettingsStore.SetInt(CurrentLevelKey, currentLevel);
        SettingsStore.Flush();
    }

    public void OnLevelCompleted() =>
        manager?.TrackDesignEvent(LevelCompletedPrefix + LevelText(currentLevel - 1), WholeMinutesPlayedInSeconds, null);

    private static string LevelText(int level) => level.ToString(CultureInfo.InvariantCulture);
}
