using System.Globalization;
using Crudemont.Authoring;
using Crudemont.Autoplay;
using Derrick;
using Derrick.Backend;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Tutorials;
using Plumo.Upgrades;

namespace Crudemont.CrashRig;

/// <summary>
/// Watches the field frame by frame and writes what each frame leaves in the settings store, the barrels made
/// and sold, and the purchases, as <see cref="RigLine"/>s. It reads the store; it never writes.
/// </summary>
/// <remarks>
/// It records twice a frame: from the runtime's drawing step, after every update of the frame, and after the
/// frame returns. A store that commits at the very end of a frame may then be killed after its commit but
/// before the second record; the first one has already told what it committed.
/// </remarks>
internal sealed class FrameProbe : IFrameBackend
{
    private readonly TextWriter output;
    private readonly List<TrackedKey> keys = [];
    private readonly Dictionary<OilTruck, bool> trucksFull = [];
    private OilTruck[] trucks = [];
    private BuyableObject[] tags = [];
    private bool[] tagsBought = [];
    private Upgrade? city;
    private int cityLevel;
    private bool open;
    private int made;
    private int sold;
    private string lastState = "";

    public FrameProbe(TextWriter output)
    {
        this.output = output;
        OilMachine.OnBarrelGenerated += CountMade;
        // A restart lays what the pumps made while the game was closed, as barrels made by this run.
        AwayProduction.Produced += report => made += report.Barrels;
    }

    public IReadOnlyList<TrackedKey> Keys => keys;

    public void Write(string line)
    {
        output.WriteLine(line);
        output.Flush();
    }

    /// <summary>Finds the field's stations once it is loaded and announces the entries that hold its progress.</summary>
    public void TrackField()
    {
        keys.Clear();
        keys.Add(new TrackedKey("money", EntryKind.Int, Assets.Load<Currency>(FieldContent.Money)!.SaveKey));
        foreach (var (role, path) in new[]
        {
            ("City", FieldContent.CityUpgrade), ("Stack", FieldContent.StackUpgrade), ("Refinery", FieldContent.RefinaryUpgrade),
            ("Speed", FieldContent.SpeedUpgrade), ("Pump", FieldContent.PumpUpgrade), ("Truck", FieldContent.TruckUpgrade),
            ("Haulers", FieldContent.HaulerHire), ("Hauler", FieldContent.HaulerUpgrade),
        })
        {
            keys.Add(new TrackedKey("level:" + role, EntryKind.Int, "Plumo.Upgrade.Level" + Assets.Load<Upgrade>(path)!.Name));
        }
        keys.Add(new TrackedKey("tutorial", EntryKind.Int, Tutorial.TutorialDoneKey));
        keys.Add(new TrackedKey("player", EntryKind.Text, StationRecord.KeyOf(ThePlayer.Instance!.SceneObject)));
        AddStations<OilMachine>("pump");
        AddStations<OilTruck>("truck");
        AddStations<Refinary>("refinery");
        AddStations<HaulerCrew>("haulers");
        tags = GameManager.Instance!.buyableObjects;
        tagsBought = tags.Select(tag => tag.IsBought).ToArray();
        for (int i = 0; i < tags.Length; i++)
        {
            keys.Add(new TrackedKey($"tag:{i}:price", EntryKind.Int, tags[i].PriceKey));
            keys.Add(new TrackedKey($"tag:{i}:bought", EntryKind.Int, tags[i].BoughtKey));
        }
        trucks = SceneObject.FindComponents<OilTruck>(includeInactive: true);
        foreach (var truck in trucks)
        {
            trucksFull[truck] = truck.HasCargo;
        }
        city = Assets.Load<Upgrade>(FieldContent.CityUpgrade);
        cityLevel = city!.Level;
        Write(RigLine.FormatKeys(keys));
    }

    /// <summary>Records the frame that just ran: its purchases, the barrels sold, and what the store holds.</summary>
    public void AfterFrame()
    {
        if (keys.Count == 0)
        {
            return;
        }
        if (city!.Level != cityLevel)
        {
            cityLevel = city.Level;
            Write($"{RigLine.Purchase} city level {cityLevel}");
        }
        for (int i = 0; i < tags.Length; i++)
        {
            if (tags[i].IsBought && !tagsBought[i])
            {
                Write($"{RigLine.Purchase} tag {tags[i].Name}");
            }
            tagsBought[i] = tags[i].IsBought;
        }
        // Whole once every tag is bought: the win screen then covers the panels the player would buy more at.
        if (!open && Array.TrueForAll(tagsBought, bought => bought))
        {
            open = true;
            Write(RigLine.Open);
        }
        RecordState();
    }

    void IFrameBackend.ReadInput()
    {
    }

    void IFrameBackend.Draw() => RecordState();

    private void RecordState()
    {
        if (keys.Count == 0)
        {
            return;
        }
        CountSold();
        string state = RigLine.FormatState(made, sold, ProgressDigest.Of(keys, StoredValue));
        if (state != lastState)
        {
            lastState = state;
            Write(state);
        }
    }

    private void AddStations<T>(string role) where T : Component
    {
        var stations = SceneObject.FindComponents<T>(includeInactive: true);
        for (int i = 0; i < stations.Length; i++)
        {
            keys.Add(new TrackedKey($"{role}:{i}", EntryKind.Text, StationRecord.KeyOf(stations[i].SceneObject)));
        }
    }

    private static string? StoredValue(TrackedKey key)
    {
        if (!SettingsStore.HasKey(key.Key))
        {
            return null;
        }
        return key.Kind == EntryKind.Int
            ? SettingsStore.GetInt(key.Key).ToString(CultureInfo.InvariantCulture)
            : SettingsStore.GetString(key.Key);
    }

    private void CountMade() => made++;

    // A load leaves play the moment the truck is full, whenever in the frame that is.
    private void CountSold()
    {
        foreach (var truck in trucks)
        {
            if (truck.HasCargo && !trucksFull[truck])
            {
                sold += truck.CurrentCargo;
            }
            trucksFull[truck] = truck.HasCargo;
        }
    }
}
