using System.ComponentModel;
using System.Globalization;
using Derrick;
using Plumo.Crudemont;

/// <summary>
/// What the debug panel offers while the game runs: a fresh start, a new worker, and steps of the tuning the
/// pumps and trucks share. The steps are not bounded, so a value may reach 0 or go below it; the pumps and
/// trucks take the tuning again from the game settings when they are made.
/// </summary>
public sealed class DebugPanelOptions : INotifyPropertyChanged
{
    private static DebugPanelOptions? current;

    public static DebugPanelOptions Current => current ??= new DebugPanelOptions();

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

    public void IncreaseOilGenerationTime() => StepOilGenerationTime(1f);

    public void DecreaseOilGenerationTime() => StepOilGenerationTime(-1f);

    public void IncreaseWorkersCapacity() => StepWorkersCapacity(1);

    public void DecreaseWorkersCapacity() => StepWorkersCapacity(-1);

    public void IncreaseMachineBaseValue() => StepMachineBaseValue(1);

    public void DecreaseMachineBaseValue() => StepMachineBaseValue(-1);

    public void IncreaseMachineWorkersMultiplier() => StepMachineWorkersMultiplier(1);

    public void DecreaseMachineWorkersMultiplier() => StepMachineWorkersMultiplier(-1);

    public void IncreaseOilTruckTimeToComeBack() => StepOilTruckTimeToComeBack(1f);

    public void DecreaseOilTruckTimeToComeBack() => StepOilTruckTimeToComeBack(-1f);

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

    private static void StepOilGenerationTime(float step)
    {
        OilMachine.timeToGenerateBarrelsStatic += step;
        Report("OilMachine.timeToGenerateBarrelsStatic", OilMachine.timeToGenerateBarrelsStatic.ToString(CultureInfo.InvariantCulture));
    }

    private static void StepWorkersCapacity(int step)
    {
        OilMachine.defaultWorkersCapacityStatic += step;
        Report("OilMachine.defaultWorkersCapacityStatic", OilMachine.defaultWorkersCapacityStatic.ToString(CultureInfo.InvariantCulture));
    }

    private static void StepMachineBaseValue(int step)
    {
        OilMachine.stackBaseValueStatic += step;
        Report("OilMachine.stackBaseValueStatic", OilMachine.stackBaseValueStatic.ToString(CultureInfo.InvariantCulture));
    }

    private static void StepMachineWorkersMultiplier(int step)
    {
        OilMachine.stackMultiplierPerWorkStatic += step;
        Report("OilMachine.stackMultiplierPerWorkStatic", OilMachine.stackMultiplierPerWorkStatic.ToString(CultureInfo.InvariantCulture));
    }

    private static void StepOilTruckTimeToComeBack(float step)
    {
        OilTruck.timeToComeBackStatic += step;
        Report("OilTruck.timeToComeBackStatic", OilTruck.timeToComeBackStatic.ToString(CultureInfo.InvariantCulture));
    }

    private static void Report(string tuning, string value) => Log.Info(tuning + ": " + value);

    internal static void ResetStatics() => current = null;
}
