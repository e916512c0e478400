namespace Crudemont.Authoring;

/// <summary>Where the oil field's data assets are, and the names its object templates are registered under.</summary>
public static class FieldContent
{
    public const string GameSettings = "Scriptables/GameSettingsSO";
    public const string StackUpgrade = "Upgrades/StackUpgrade";
    public const string CityUpgrade = "Upgrades/CityUpgrade";
    public const string Money = "Currencies/Money";
    public const string WorkerNames = "Names/WorkerNames";

    public const string BarrelTemplate = "Barrel";
    public const string WorkerTemplate = "Worker";
    public const string PumpWorkerTemplate = "PumpWorker";
    public const string WorkerEnteredEffectTemplate = "WorkerEnteredEffect";
}
