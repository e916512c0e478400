using Derrick;
using Plumo.Bank;

namespace Plumo.Crudemont;

/// <summary>
/// Plays the sound set's clips when the stations announce what happened: a barrel picked up or handed over, money
/// arriving coin by coin, a purchase, a worker joining, a full truck leaving, a button clicked.
/// </summary>
public sealed class GameSoundCues : Component
{
    public GameSoundSet? sounds;

    protected override void OnCreated()
    {
        if (sounds == null)
        {
            Log.Warning($"[GameSoundCues] '{Name}' has no sound set; the game plays silent.");
            return;
        }
        SoundEffects.Prepare(sounds.barrelPickedUp);
        SoundEffects.Prepare(sounds.barrelHandedOver);
        SoundEffects.Prepare(sounds.coinLanded);
        SoundEffects.Prepare(sounds.purchase);
        SoundEffects.Prepare(sounds.workerJoined);
        SoundEffects.Prepare(sounds.truckLeft);
        SoundEffects.Prepare(sounds.buttonClicked);
    }

    protected override void OnEnabled()
    {
        ThePlayer.OnBarrelAdded += BarrelPickedUp;
        ThePlayer.OnBarrelHandedOver += BarrelHandedOver;
        Currencies.OnAnyCurrencyUpdate += CurrencyChanged;
        BuyableObject.OnTileBought += TileBought;
        CityPortal.OnBuyWorkers += Purchase;
        OilWorker.OnWorkerStartedToFollowPlayer += WorkerJoined;
        OilTruck.OnTruckIsFull += TruckLeft;
        Button.AnyClicked += ButtonClicked;
    }

    protected override void OnDisabled()
    {
        ThePlayer.OnBarrelAdded -= BarrelPickedUp;
        ThePlayer.OnBarrelHandedOver -= BarrelHandedOver;
        Currencies.OnAnyCurrencyUpdate -= CurrencyChanged;
        BuyableObject.OnTileBought -= TileBought;
        CityPortal.OnBuyWorkers -= Purchase;
        OilWorker.OnWorkerStartedToFollowPlayer -= WorkerJoined;
        OilTruck.OnTruckIsFull -= TruckLeft;
        Button.AnyClicked -= ButtonClicked;
    }

    private void BarrelPickedUp() => SoundEffects.Play(sounds?.barrelPickedUp);

    private void BarrelHandedOver() => SoundEffects.Play(sounds?.barrelHandedOver);

    // Money is paid coin by coin as the coins land; spending is not a coin.
    private void CurrencyChanged(int oldValue, int newValue)
    {
        if (newValue > oldValue)
        {
            SoundEffects.Play(sounds?.coinLanded);
        }
    }

    private void TileBought(int _) => Purchase();

    private void Purchase() => SoundEffects.Play(sounds?.purchase);

    private void WorkerJoined() => SoundEffects.Play(sounds?.workerJoined);

    private void TruckLeft() => SoundEffects.Play(sounds?.truckLeft);

    private void ButtonClicked(Button _) => SoundEffects.Play(sounds?.buttonClicked);
}
