using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// What the debug panel offers while the game runs: a fresh start, a new worker, and steps of the tuning the
/// pumps and trucks share. The steps are not bounded, so a value may reach 0 or go below it; the pumps and
/// trucks take the tuning again from the game settings when they are made.
/// </summary>
public sealed class DebugPanelOptions : INotifyPropertyChanged
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static DebugPanelOptions Current => S.current ??= new DebugPanelOptions();

    public event Action<object, string>? PropertyChanged;

    private event PropertyChangedEventHandler? NotifiedPropertyChanged;

    event PropertyChangedEventHandler? INotifyPropertyChanged.PropertyChanged
    {
        add => NotifiedPropertyChanged += value;
        remove => NotifiedPropertyChanged -= value;
    }

    /// <summary>Back to the first scene with an empty settings store; the save store's file is left as it is.</summary>
    public void Reset()
    {
        Scenes.Load(0);
        SettingsStore.DeleteAll();
        if (Scenes.BuildCount == 0)
        {
            return;
        }
        // The leaving scene's stations write their records as they are torn down, after this call; those go too,
        // or the first scene would start on the old field's barrels and workers.
        Scenes.SceneUnloaded -= ClearAfterTearDown;
        Scenes.SceneLoaded -= StopClearing;
        Scenes.SceneUnloaded += ClearAfterTearDown;
        Scenes.SceneLoaded += StopClearing;
    }

    public void SpawnNewWorker()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.SpawnWorker();
        }
        else
        {
            Log.Warning("[DebugPanelOptions] There is no game manager in the scene to spawn a worker.");
        }
    }

    public void IncreaseOilGenerationTime() => Step(ref OilMachine.timeToGenerateBarrelsStatic, 1f, "OilMachine.timeToGenerateBarrelsStatic");

    public void DecreaseOilGenerationTime() => Step(ref OilMachine.timeToGenerateBarrelsStatic, -1f, "OilMachine.timeToGenerateBarrelsStatic");

    public void IncreaseWorkersCapacity() => Step(ref OilMachine.defaultWorkersCapacityStatic, 1, "OilMachine.defaultWorkersCapacityStatic");

    public void DecreaseWorkersCapacity() => Step(ref OilMachine.defaultWorkersCapacityStatic, -1, "OilMachine.defaultWorkersCapacityStatic");

    public void IncreaseMachineBaseValue() => Step(ref OilMachine.stackBaseValueStatic, 1, "OilMachine.stackBaseValueStatic");

    public void DecreaseMachineBaseValue() => Step(ref OilMachine.stackBaseValueStatic, -1, "OilMachine.stackBaseValueStatic");

    public void IncreaseMachineWorkersMultiplier() => Step(ref OilMachine.stackMultiplierPerWorkStatic, 1, "OilMachine.stackMultiplierPerWorkStatic");

    public void DecreaseMachineWorkersMultiplier() => Step(ref OilMachine.stackMultiplierPerWorkStatic, -1, "OilMachine.stackMultiplierPerWorkStatic");

    public void IncreaseOilTruckTimeToComeBack() => Step(ref OilTruck.timeToComeBackStatic, 1f, "OilTruck.timeToComeBackStatic");

    public void DecreaseOilTruckTimeToComeBack() => Step(ref OilTruck.timeToComeBackStatic, -1f, "OilTruck.timeToComeBackStatic");

    /// <summary>Tells a listening panel that a shown value changed.</summary>
    public void OnPropertyChanged(string propertyName)
    {
        PropertyChanged?.Invoke(this, propertyName);
        NotifiedPropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    private static void ClearAfterTearDown(Scene scene) => SettingsStore.DeleteAll();

    private static void StopClearing(Scene scene, SceneLoadMode mode)
    {
        Scenes.SceneUnloaded -= ClearAfterTearDown;
        Scenes.SceneLoaded -= StopClearing;
    }

    /// <summary>Moves one tuning value by <paramref name="step"/> and logs its new value under <paramref name="name"/>.</summary>
    private static void Step<T>(ref T tuning, T step, string name) where T : INumber<T>
    {
        tuning += step;
        Log.Info(name + ": " + tuning.ToString(null, CultureInfo.InvariantCulture));
    }

    private sealed class PerRuntime
    {
        public DebugPanelOptions? current;
    }
}
