using System.Collections.Immutable;
using System.Globalization;
using Crudemont.Authoring;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont;
using Plumo.Tutorials;
using Plumo.Upgrades;

namespace Crudemont.Autoplay;

/// <summary>Something bought, at a moment of game time, and the money left after it.</summary>
public sealed record Purchase(double Seconds, string What, int MoneyAfter);

/// <summary>The money held at a moment of game time.</summary>
public readonly record struct MoneySample(double Seconds, int Money);

/// <summary>A field made whole: its scene, and the game time it was whole at.</summary>
public sealed record FieldWhole(string Field, double Seconds);

/// <summary>
/// Watches a played run for the balance: when the tutorial ended, the game time of every purchase (a later
/// field's tags named with their field), the money over time, when each field was whole (a field with another
/// after it once its every tag is bought, as its win screen then leads on; the last one once every pump is crewed
/// too, or its city complete), and the longest stretch in which no money came in. It measures the game's own
/// state; the player it watches never reads it.
/// </summary>
public sealed class PlayReport
{
    /// <summary>Game seconds between two samples of the money.</summary>
    public const double SampleSeconds = 10;

    /// <summary>The files <see cref="WriteFiles"/> writes into its folder.</summary>
    public const string PurchasesFileName = "purchases.csv";

    public const string MoneyFileName = "money.csv";

    public const string ChartFileName = "money.png";

    private static readonly ImmutableArray<(string Role, string Path)> Upgrades =
    [
        ("city", FieldContent.CityUpgrade),
        ("stack", FieldContent.StackUpgrade),
        ("refinery", FieldContent.RefinaryUpgrade),
        ("haulers", FieldContent.HaulerHire),
        ("second field's city", FieldContent.SecondCityUpgrade),
        ("second field's haulers", FieldContent.SecondHaulerHire),
        ("hauler capacity", FieldContent.HaulerUpgrade),
        ("speed", FieldContent.SpeedUpgrade),
        ("pump rate", FieldContent.PumpUpgrade),
        ("truck price", FieldContent.TruckUpgrade),
        ("second field's refinery", FieldContent.SecondRefinaryUpgrade),
        ("second field's pump rate", FieldContent.SecondPumpUpgrade),
        ("second field's truck price", FieldContent.SecondTruckUpgrade),
        ("second field's hauler capacity", FieldContent.SecondHaulerUpgrade),
    ];

    private readonly List<Purchase> purchases = [];
    private readonly List<FieldWhole> wholeFields = [];
    private readonly List<MoneySample> money = [];
    private BuyableObject[] tags = [];
    private bool[] tagsBought = [];
    private OilMachine[] pumps = [];
    private readonly int[] levels = new int[Upgrades.Length];
    private readonly Upgrade?[] upgrades = new Upgrade?[Upgrades.Length];
    private Currency? currency;
    private Tutorial? tutorial;
    private Upgrade? city;
    private GameManager? field;
    private string fieldName = "";
    private string tagPrefix = "";
    private bool lastField;
    private bool fieldWhole;
    private bool tutorialDoneAtStart;
    private int lastMoney;
    private double lastEarnedAt;

    public IReadOnlyList<Purchase> Purchases => purchases;

    public IReadOnlyList<MoneySample> Money => money;

    /// <summary>When the tutorial was seen ending; null when it ended before this run or has not yet.</summary>
    public double? TutorialDoneAt { get; private set; }

    /// <summary>The fields made whole, in order.</summary>
    public IReadOnlyList<FieldWhole> WholeFields => wholeFields;

    /// <summary>When the last field was whole: nothing is left to open; null until then.</summary>
    public double? FieldOpenAt { get; private set; }

    /// <summary>The longest game time in which no money came in while the field was still closed.</summary>
    public double LongestStall { get; private set; }

    public int TagsBought { get; private set; }

    public int TagCount => tags.Length;

    public double Now { get; private set; }

    /// <summary>Takes in the frame about to run; call once a frame.</summary>
    public void Observe()
    {
        Now = Clock.TimeAsDouble;
        if (GameManager.Instance is not { } manager)
        {
            return;
        }
        if (manager != field)
        {
            Begin(manager);
        }
        int held = currency?.CurrentValue ?? 0;
        if (held > lastMoney || FieldOpenAt != null)
        {
            lastEarnedAt = Now;
        }
        lastMoney = held;
        LongestStall = Math.Max(LongestStall, Now - lastEarnedAt);
        if (money.Count == 0 || Now - money[^1].Seconds >= SampleSeconds)
        {
            money.Add(new MoneySample(Now, held));
        }
        if (tutorial is { IsDone: true } && TutorialDoneAt == null && !tutorialDoneAtStart)
        {
            TutorialDoneAt = Now;
        }
        for (int i = 0; i < tags.Length; i++)
        {
            if (tags[i].IsBought && !tagsBought[i])
            {
                tagsBought[i] = true;
                TagsBought++;
                purchases.Add(new Purchase(Now, tagPrefix + tags[i].SceneObject.Name, held));
            }
        }
        for (int i = 0; i < Upgrades.Length; i++)
        {
            int level = upgrades[i]?.Level ?? 0;
            if (level > levels[i])
            {
                purchases.Add(new Purchase(Now, string.Create(CultureInfo.InvariantCulture, $"{Upgrades[i].Role} level {level}"), held));
            }
            levels[i] = level;
        }
        if (!fieldWhole && (lastField ? IsWhole(TagsBought == tags.Length, city, pumps) : TagsBought == tags.Length && tags.Length > 0))
        {
            fieldWhole = true;
            wholeFields.Add(new FieldWhole(fieldName, Now));
            if (lastField)
            {
                FieldOpenAt = Now;
            }
        }
    }

    /// <summary>
    /// Whether the field is whole: every tag bought, and the city complete or every pump crewed (hires past a full
    /// crew in every pump only add followers the field has no place for).
    /// </summary>
    public static bool IsWhole(bool everyTagBought, Upgrade? city, OilMachine[] pumps)
    {
        if (!everyTagBought)
        {
            return false;
        }
        if (city is { IsMaxedOut: true })
        {
            return true;
        }
        foreach (var pump in pumps)
        {
            if (pump.HasCapacity())
            {
                return false;
            }
        }
        return pumps.Length > 0;
    }

    /// <summary>Takes in the field <paramref name="manager"/> opens: the run's first, or one the player moved on to.</summary>
    private void Begin(GameManager manager)
    {
        bool first = field == null;
        field = manager;
        fieldName = Scenes.ActiveScene?.Name ?? "";
        tagPrefix = fieldName == FieldScene.Name ? "" : fieldName + ": ";
        lastField = Assets.Load<Upgrade>(FieldContent.FieldUpgrade) is not { IsMaxedOut: false };
        fieldWhole = false;
        currency = Assets.Load<Currency>(FieldContent.Money);
        tutorial = Assets.Load<Tutorial>(FieldContent.Tutorial);
        city = FieldScene.LayoutOf(fieldName) is { } layout ? Assets.Load<FieldLayout>(layout)?.city : null;
        tags = manager.buyableObjects;
        tagsBought = new bool[tags.Length];
        TagsBought = 0;
        pumps = SceneObject.FindComponents<OilMachine>(includeInactive: true);
        for (int i = 0; i < tags.Length; i++)
        {
            tagsBought[i] = tags[i].IsBought;
            TagsBought += tagsBought[i] ? 1 : 0;
        }
        if (!first)
        {
            return;
        }
        tutorialDoneAtStart = tutorial is { IsDone: true };
        for (int i = 0; i < Upgrades.Length; i++)
        {
            upgrades[i] = Assets.Load<Upgrade>(Upgrades[i].Path);
            levels[i] = upgrades[i]?.Level ?? 0;
        }
        lastMoney = currency?.CurrentValue ?? 0;
        lastEarnedAt = Now;
    }

    /// <summary>The few lines a person reads at the end of a run.</summary>
    public void WriteSummary(TextWriter output)
    {
        var text = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(text, $"Autoplay report ({Minutes(Now)} of game time)"));
        if (TutorialDoneAt is double tutorialDone)
        {
            output.WriteLine(string.Create(text, $"  {Minutes(tutorialDone)}  tutorial done"));
        }
        foreach (var purchase in purchases)
        {
            output.WriteLine(string.Create(text, $"  {Minutes(purchase.Seconds)}  {purchase.What} (money left {purchase.MoneyAfter})"));
        }
        if (TutorialDoneAt is double done && FirstTagAfter(done) is double firstTag)
        {
            output.WriteLine(string.Create(text, $"First tag {Minutes(firstTag - done)} after the tutorial."));
        }
        double since = 0;
        foreach (var whole in wholeFields)
        {
            output.WriteLine(string.Create(text, $"{whole.Field} whole at {Minutes(whole.Seconds)} ({Minutes(whole.Seconds - since)} in it)."));
            since = whole.Seconds;
        }
        if (FieldOpenAt == null)
        {
            output.WriteLine(string.Create(text, $"{fieldName} not whole yet: {TagsBought} of {TagCount} tags bought, city level {city?.Level ?? 0}."));
        }
        output.WriteLine(string.Create(text, $"Longest time without earning while the field was closed: {Minutes(LongestStall)}."));
        output.Write("Money by the minute:");
        double nextMinute = 0;
        foreach (var sample in money)
        {
            if (sample.Seconds >= nextMinute)
            {
                output.Write(string.Create(text, $" {Minutes(sample.Seconds)}={sample.Money}"));
                nextMinute = Math.Floor(sample.Seconds / 60) * 60 + 60;
            }
        }
        output.WriteLine();
    }

    /// <summary>Writes purchases.csv, money.csv and money.png into <paramref name="directory"/>, creating it.</summary>
    /// <exception cref="IOException">The directory or a file cannot be written.</exception>
    public void WriteFiles(string directory)
    {
        Directory.CreateDirectory(directory);
        var text = CultureInfo.InvariantCulture;
        using (var csv = new StreamWriter(Path.Combine(directory, PurchasesFileName)))
        {
            csv.WriteLine("seconds,what,money_after");
            foreach (var purchase in purchases)
            {
                csv.WriteLine(string.Create(text, $"{purchase.Seconds:0.0},{purchase.What},{purchase.MoneyAfter}"));
            }
        }
        using (var csv = new StreamWriter(Path.Combine(directory, MoneyFileName)))
        {
            csv.WriteLine("seconds,money");
            foreach (var sample in money)
            {
                csv.WriteLine(string.Create(text, $"{sample.Seconds:0.0},{sample.Money}"));
            }
        }
        MoneyChart.Draw(money, purchases).Save(Path.Combine(directory, ChartFileName));
    }

    private double? FirstTagAfter(double seconds)
    {
        foreach (var purchase in purchases)
        {
            if (purchase.Seconds >= seconds && purchase.What.StartsWith("Tag", StringComparison.Ordinal))
            {
                return purchase.Seconds;
            }
        }
        return null;
    }

    private static string Minutes(double seconds)
    {
        int whole = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60:00}:{whole % 60:00}");
    }
}
