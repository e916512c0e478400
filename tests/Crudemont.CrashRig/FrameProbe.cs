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
/// Watches the fields frame by frame and writes what each frame leaves in the settings store, the barrels made
/// and sold, and the purchases, as <see cref="RigLine"/>s. It reads the store; it never writes. Each field is
/// tracked from the frame that loads it, and a field left keeps its entries tracked.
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
    private readonly HashSet<string> fieldsTracked = [];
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
    private string? loadedField;
    private int framesInField;

    public FrameProbe(TextWriter output)
    {
        this.output = output;
        OilMachine.OnBarrelGenerated += CountMade;
        // A restart lays what the pumps made while the game was closed, as barrels made by this run.
        AwayProduction.Produced += report => made += report.Barrels;
        Scenes.SceneLoaded += (scene, _) => loadedField = FieldScene.LayoutOf(scene.Name) != null ? scene.Name : null;
    }

    /// <summary>Told at the two moments of every frame the probe records: after its updates, and after its commit.</summary>
    public IFramePoints? Points { get; set; }

    public IReadOnlyList<TrackedKey> Keys => keys;

    public void Write(string line)
    {
        output.WriteLine(line);
        output.Flush();
    }

    /// <summary>The scene of the field in play, once one is tracked.</summary>
    public string? Field { get; private set; }

    /// <summary>True once the field in play has been watched for two frames: its restore is over.</summary>
    public bool Restored => framesInField >= 2;

    /// <summary>Frames of the field in play recorded after their commit.</summary>
    public int FramesInField => framesInField;

    /// <summary>
    /// Adds the entries of the field that has just loaded to those tracked (a field left earlier keeps its
    /// own, which no longer change) and announces them all. Called after the frame that loaded and restored it.
    /// </summary>
    private void TrackField(string scene)
    {
        Field = scene;
        framesInField = 0;
        if (keys.Count == 0)
        {
            keys.Add(new TrackedKey("money", EntryKind.Int, Assets.Load<Currency>(FieldContent.Money)!.SaveKey));
            foreach (var (role, path) in new[]
            {
                ("Stack", FieldContent.StackUpgrade), ("Refinery", FieldContent.RefinaryUpgrade), ("Speed", FieldContent.SpeedUpgrade),
                ("Pump", FieldContent.PumpUpgrade), ("Truck", FieldContent.TruckUpgrade), ("Hauler", FieldContent.HaulerUpgrade),
                ("Field", FieldContent.FieldUpgrade),
            })
            {
                AddLevel(role, Assets.Load<Upgrade>(path));
            }
            keys.Add(new TrackedKey("tutorial", EntryKind.Int, Tutorial.TutorialDoneKey));
        }
        var layout = Assets.Load<FieldLayout>(FieldScene.LayoutOf(scene)!)!;
        if (fieldsTracked.Add(scene))
        {
            // The first field's roles stand alone; a later field's carry its scene's name.
            string prefix = scene == FieldScene.Name ? "" : TrackedKey.FieldPrefix(scene);
            AddLevel(prefix + "City", layout.city);
            AddLevel(prefix + "Haulers", layout.haulerHire);
            keys.Add(new TrackedKey(prefix + "player", EntryKind.Text, StationRecord.KeyOf(ThePlayer.Instance!.SceneObject)));
            AddStations<OilMachine>(prefix + "pump");
            AddStations<OilTruck>(prefix + "truck");
            AddStations<Refinary>(prefix + "refinery");
            AddStations<HaulerCrew>(prefix + "haulers");
            var fieldTags = GameManager.Instance!.buyableObjects;
            for (int i = 0; i < fieldTags.Length; i++)
            {
                keys.Add(new TrackedKey($"{prefix}tag:{i}:price", EntryKind.Int, fieldTags[i].PriceKey));
                keys.Add(new TrackedKey($"{prefix}tag:{i}:bought", EntryKind.Int, fieldTags[i].BoughtKey));
            }
        }
        tags = GameManager.Instance!.buyableObjects;
        tagsBought = tags.Select(tag => tag.IsBought).ToArray();
        open = false;
        trucks = SceneObject.FindComponents<OilTruck>(includeInactive: true);
        trucksFull.Clear();
        foreach (var truck in trucks)
        {
            trucksFull[truck] = truck.HasCargo;
        }
        city = layout.city;
        cityLevel = city?.Level ?? 0;
        Write($"{RigLine.Field} {scene}");
        Write(RigLine.FormatKeys(keys));
    }

    /// <summary>Records the frame that just ran: its purchases, the barrels sold, and what the store holds.</summary>
    public void AfterFrame()
    {
        if (keys.Count == 0)
        {
            return;
        }
        framesInField++;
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
        Points?.Committed(this);
    }

    void IFrameBackend.ReadInput()
    {
    }

    // A field loads at the start of a frame and restores in its updates, so it is tracked from this frame's record on.
    void IFrameBackend.Draw()
    {
        if (loadedField is { } scene)
        {
            loadedField = null;
            TrackField(scene);
        }
        RecordState();
        Points?.Updated(this);
    }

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

    private void AddLevel(string role, Upgrade? upgrade)
    {
        if (upgrade != null)
        {
            keys.Add(new TrackedKey("level:" + role, EntryKind.Int, Upgrade.SaveKey + "Level" + upgrade.Name));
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
