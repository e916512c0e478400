namespace Crudemont.Authoring;

/// <summary>Where the oil field's data assets are, and the names its object templates are registered under.</summary>
public static class FieldContent
{
    public const string GameSettings = "Scriptables/GameSettingsSO";
    public const string StackUpgrade = "Upgrades/StackUpgrade";
    public const string CityUpgrade = "Upgrades/CityUpgrade";
    public const string Money = "Currencies/Money";
    public const string WorkerNames = "Names/WorkerNames";
    public const string RefinaryUpgrade = "Upgrades/RefinaryUpgrade";
    public const string HaulerUpgrade = "Upgrades/HaulerUpgrade";
    public const string HaulerHire = "Upgrades/HaulerHire";
    public const string SpeedUpgrade = "Upgrades/SpeedUpgrade";
    public const string PumpUpgrade = "Upgrades/PumpUpgrade";
    public const string TruckUpgrade = "Upgrades/TruckUpgrade";
    public const string Tutorial = "Tutorials/GameTutorial";
    public const string TutorialHints = "Tutorials/GameTutorialHints";
    public const string LevelStateMachine = "Levels/LevelStateMachine";
    public const string LevelUpgrade = "Levels/LevelUpgrade";

    /// <summary>The fields' layouts: places, prices and looks of each.</summary>
    public const string FirstFieldLayout = "Fields/Field";
    public const string SecondFieldLayout = "Fields/Field2";

    /// <summary>Which field is current (its level), with the scene of each, and what loads that scene.</summary>
    public const string FieldUpgrade = "Levels/FieldUpgrade";
    public const string FieldSceneChanger = "Levels/FieldSceneChanger";

    /// <summary>The second field's own city hires and hauler hires; the first field's are <see cref="CityUpgrade"/> and <see cref="HaulerHire"/>.</summary>
    public const string SecondCityUpgrade = "Upgrades/CityUpgrade2";
    public const string SecondHaulerHire = "Upgrades/HaulerHire2";

    /// <summary>The second field's own machines' upgrades, sold by its merchant; the first field's are the ones above without the 2.</summary>
    public const string SecondRefinaryUpgrade = "Upgrades/RefinaryUpgrade2";
    public const string SecondPumpUpgrade = "Upgrades/PumpUpgrade2";
    public const string SecondTruckUpgrade = "Upgrades/TruckUpgrade2";
    public const string SecondHaulerUpgrade = "Upgrades/HaulerUpgrade2";

    /// <summary>The game tutorial's steps, in the tutorial's order.</summary>
    public const string MoveStep = "Tutorials/GameTutorial/Move";
    public const string GatherWorkerStep = "Tutorials/GameTutorial/GatherWorker";
    public const string TakeWorkersToPumpStep = "Tutorials/GameTutorial/TakeWorkersToPump";
    public const string CollectBarrelsStep = "Tutorials/GameTutorial/CollectBarrels";
    public const string DeliverBarrelsStep = "Tutorials/GameTutorial/DeliverBarrels";
    public const string BuyWorkersStep = "Tutorials/GameTutorial/BuyWorkers";

    /// <summary>The coins that fly between the player and a truck or a price tag.</summary>
    public const string CoinFlight = "Transactions/CoinFlight";

    public const string BarrelTemplate = "Barrel";
    public const string WorkerTemplate = "Worker";
    public const string HaulerTemplate = "Hauler";
    public const string PumpWorkerTemplate = "PumpWorker";
    public const string WorkerEnteredEffectTemplate = "WorkerEnteredEffect";
    public const string CoinTemplate = "Coin";
    public const string LevelIconTemplate = "LevelIcon";
}
