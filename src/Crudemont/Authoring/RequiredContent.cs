using Derrick;
using Plumo.Bank;
using Plumo.Bank.Effects;
using Plumo.Crudemont;
using Plumo.KPI;
using Plumo.Levels.Multi;
using Plumo.Tutorials;
using Plumo.Upgrades;
using Plumo.Utils;
using Plumo.Utils.States;

namespace Crudemont.Authoring;

/// <summary>
/// The data assets the game cannot play without: the tuning, the money, the upgrades behind every level, the
/// tutorial, the player's controls, the workers' names, and the services the scenes stand on (the save store comes from the singleton table). Without
/// one of them a start would play on with defaults and write them over the player's records, so it is
/// checked before the start; the fonts and pictures are checked beside them (ContentMedia).
/// </summary>
public static class RequiredContent
{
    public static IReadOnlyList<RequiredAsset> All { get; } =
    [
        RequiredAsset.Of<GameSettings>(FieldContent.GameSettings),
        RequiredAsset.Of<Currency>(FieldContent.Money),
        RequiredAsset.Of<Upgrade>(FieldContent.StackUpgrade),
        RequiredAsset.Of<Upgrade>(FieldContent.CityUpgrade),
        RequiredAsset.Of<Upgrade>(FieldContent.RefinaryUpgrade),
        RequiredAsset.Of<Upgrade>(FieldContent.HaulerUpgrade),
        RequiredAsset.Of<Upgrade>(FieldContent.HaulerHire),
        RequiredAsset.Of<Upgrade>(FieldContent.SpeedUpgrade),
        RequiredAsset.Of<Upgrade>(FieldContent.PumpUpgrade),
        RequiredAsset.Of<Upgrade>(FieldContent.TruckUpgrade),
        RequiredAsset.Of<Upgrade>(FieldContent.LevelUpgrade),
        RequiredAsset.Of<FieldLayout>(FieldContent.FirstFieldLayout),
        RequiredAsset.Of<FieldLayout>(FieldContent.SecondFieldLayout),
        RequiredAsset.Of<Upgrade>(FieldContent.FieldUpgrade),
        RequiredAsset.Of<LevelSceneChanger>(FieldContent.FieldSceneChanger),
        RequiredAsset.Of<StateMachine>(FieldContent.LevelStateMachine),
        RequiredAsset.Of<Tutorial>(FieldContent.Tutorial),
        RequiredAsset.Of<Step>(FieldContent.MoveStep),
        RequiredAsset.Of<Step>(FieldContent.GatherWorkerStep),
        RequiredAsset.Of<Step>(FieldContent.TakeWorkersToPumpStep),
        RequiredAsset.Of<Step>(FieldContent.CollectBarrelsStep),
        RequiredAsset.Of<Step>(FieldContent.DeliverBarrelsStep),
        RequiredAsset.Of<Step>(FieldContent.BuyWorkersStep),
        RequiredAsset.Of<VisualTransactionVariation>(FieldContent.CoinFlight),
        RequiredAsset.Of<SingletonSOTable>(GameServices.SingletonAssetTablePath),
        RequiredAsset.Of<PoolGroup>(GameServices.PoolGroupPath),
        RequiredAsset.Of<KPIManagerSetup>(AnalyticsServices.SetupPath),
        RequiredAsset.Of<ActionSet>(FieldJoystick.ActionsPath),
        RequiredAsset.Of<WorkerNames>(FieldContent.WorkerNames),
    ];
}
