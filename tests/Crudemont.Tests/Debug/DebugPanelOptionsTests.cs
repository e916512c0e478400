/*
 * Runs the debug panel's tuning operations without a panel and checks their effect on static
 * tuning values, on the log and on a truck's trip. Operation finds an entry by name in the list
 * made from DebugPanelOptions.Current, and the tests run it directly. Because the tuned values are
 * static and outlive a test, SetNewAssetTuning puts them back both before and after each one. The
 * remaining tests cover which operations are listed and how change notifications are delivered.
 */
using Crudemont.Tests.Support;
using Crudemont.Tests.Trucks;
using Derrick;
using Plumo.Crudemont;
using Plumo.Crudemont.DebugOptions;
using static Plumo.Crudemont.TypeOfBarrel;

namespace Crudemont.Tests.Debug;

/// <summary>The options' tuning steps, each found as the panel finds it and pressed twice.</summary>
public sealed class DebugPanelOptionsTests : IDisposable
{
    private readonly TempDirectory data = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// Runs before each theory row as well, since xUnit makes an instance per row, so the expected
    /// numbers can count on the same starting values.
    /// </summary>
    public DebugPanelOptionsTests() => SetNewAssetTuning();

    public void Dispose()
    {
        SetNewAssetTuning();
        log.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Each row holds the operation, the tuning's name and its text after the first and second
    /// press. The generation time, for example, starts at 3 and so reads 4 and then 5.
    /// </summary>
    public static TheoryData<string, string, string, string> Steps => new()
    {
        { "IncreaseOilGenerationTime", "OilMachine.timeToGenerateBarrelsStatic", "4", "5" },
        { "DecreaseOilGenerationTime", "OilMachine.timeToGenerateBarrelsStatic", "2", "1" },
        { "IncreaseWorkersCapacity", "OilMachine.defaultWorkersCapacityStatic", "6", "7" },
        { "DecreaseWorkersCapacity", "OilMachine.defaultWorkersCapacityStatic", "4", "3" },
        { "IncreaseMachineBaseValue", "OilMachine.stackBaseValueStatic", "21", "22" },
        { "DecreaseMachineBaseValue", "OilMachine.stackBaseValueStatic", "19", "18" },
        { "IncreaseMachineWorkersMultiplier", "OilMachine.stackMultiplierPerWorkStatic", "3", "4" },
        // Not bounded: the multiplier of 2 reaches 0.
        { "DecreaseMachineWorkersMultiplier", "OilMachine.stackMultiplierPerWorkStatic", "1", "0" },
        { "IncreaseOilTruckTimeToComeBack", "OilTruck.timeToComeBackStatic", "6", "7" },
        { "DecreaseOilTruckTimeToComeBack", "OilTruck.timeToComeBackStatic", "4", "3" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Two_presses_step_the_shared_tuning_twice_and_log_each_new_value(string operation, string tuning, string first, string second)
    {
        var press = Operation(operation);

        press.Run();
        press.Run();

        Assert.Equal(second, TuningText(tuning));
        // The log must hold exactly these two lines at information level, in press order, such as
        // "OilMachine.stackBaseValueStatic: 21" and then "OilMachine.stackBaseValueStatic: 22".
        Assert.Equal([$"{tuning}: {first}", $"{tuning}: {second}"], log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message));
        Assert.Empty(log.Problems);
    }

    /// <summary>
    /// The names are compared in order. OnPropertyChanged is a public method of the same object, so
    /// this also guards against it turning up as an operation.
    /// </summary>
    [Fact]
    public void Every_operation_of_the_options_is_offered_and_the_change_notification_is_not()
    {
        Assert.Equal(
            ["Reset", "SpawnNewWorker", "IncreaseOilGenerationTime", "DecreaseOilGenerationTime", "IncreaseWorkersCapacity", "DecreaseWorkersCapacity",
             "IncreaseMachineBaseValue", "DecreaseMachineBaseValue", "IncreaseMachineWorkersMultiplier", "DecreaseMachineWorkersMultiplier",
             "IncreaseOilTruckTimeToComeBack", "DecreaseOilTruckTimeToComeBack"],
            DebugOperation.ListOf(DebugPanelOptions.Current).Select(o => o.Name));
    }

    [Fact]
    public void A_change_notification_reaches_both_kinds_of_listener_with_the_options_as_sender()
    {
        var heard = new List<string>();
        var options = DebugPanelOptions.Current;
        // Both handlers are kept in variables so that the finally block can remove the very same
        // delegates from the shared options object, even if the notification throws.
        Action<object, string> direct = (sender, name) => heard.Add($"direct {name} {ReferenceEquals(sender, options)}");
        System.ComponentModel.PropertyChangedEventHandler standard = (sender, e) => heard.Add($"standard {e.PropertyName} {ReferenceEquals(sender, options)}");
        // The options carry two events of this name. The plain one passes the property name as a
        // string, and the cast reaches the interface's own event with standard arguments.
        options.PropertyChanged += direct;
        ((System.ComponentModel.INotifyPropertyChanged)options).PropertyChanged += standard;
        try
        {
            options.OnPropertyChanged("Workers");
        }
        finally
        {
            options.PropertyChanged -= direct;
            ((System.ComponentModel.INotifyPropertyChanged)options).PropertyChanged -= standard;
        }

        // The order counts too: the direct listener is told before the standard one.
        Assert.Equal(["direct Workers True", "standard Workers True"], heard);
    }

    /// <summary>
    /// The trip time starts at 5. Two increases give 7 and a drive back of 3.5 seconds; two
    /// decreases give 3 and 1.5 seconds.
    /// </summary>
    [Theory]
    [InlineData("IncreaseOilTruckTimeToComeBack", 3.5f)]
    [InlineData("DecreaseOilTruckTimeToComeBack", 1.5f)]
    public void A_trip_time_stepped_twice_while_the_truck_stands_changes_its_drive_back(string operation, float driveBackSeconds)
    {
        using var field = new TruckField(data.Path, requestingQuantity: 1);
        field.RunUntilReady();
        // Stepped only after the field is ready, so the new value has to reach a truck that
        // already exists and is standing.
        Operation(operation).Run();
        Operation(operation).Run();
        field.Carry(PETROL);
        field.WalkPlayerTo(field.PadCentre);

        // Waits for the return to begin, at most 600 frames. The clock is read in the frame where
        // the flag turns true, and the drive ends when it turns false again.
        Assert.True(field.Host.RunUntil(() => field.Truck.ShouldComeback, 60 * 10));
        float setOff = Clock.Time;
        Assert.True(field.Host.RunUntil(() => !field.Truck.ShouldComeback, 60 * 10));

        // The drive back takes half the trip base; the last frame may overshoot by one.
        Assert.InRange(Clock.Time - setOff, driveBackSeconds, driveBackSeconds + 1.5f / 60f);
    }

    /// <summary>
    /// Single throws if the name is missing or listed twice, so a renamed operation fails its test
    /// at once.
    /// </summary>
    private static DebugOperation Operation(string name) => DebugOperation.ListOf(DebugPanelOptions.Current).Single(o => o.Name == name);

    /// <summary>
    /// The keys are the same texts that the log lines start with. Numbers are written in the
    /// invariant culture to match the rows on any machine, and an unknown key throws.
    /// </summary>
    private static string TuningText(string tuning) => tuning switch
    {
        "OilMachine.timeToGenerateBarrelsStatic" => OilMachine.timeToGenerateBarrelsStatic.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "OilMachine.defaultWorkersCapacityStatic" => OilMachine.defaultWorkersCapacityStatic.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "OilMachine.stackBaseValueStatic" => OilMachine.stackBaseValueStatic.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "OilMachine.stackMultiplierPerWorkStatic" => OilMachine.stackMultiplierPerWorkStatic.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "OilTruck.timeToComeBackStatic" => OilTruck.timeToComeBackStatic.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(tuning)),
    };

    /// <summary>
    /// These starting values are the base for the numbers in Steps and for the truck's drive times;
    /// changing one means changing those too.
    /// </summary>
    private static void SetNewAssetTuning()
    {
        OilMachine.timeToGenerateBarrelsStatic = 3f;
        OilMachine.defaultWorkersCapacityStatic = 5;
        OilMachine.stackBaseValueStatic = 20;
        OilMachine.stackMultiplierPerWorkStatic = 2;
        OilTruck.timeToComeBackStatic = 5f;
    }
}
