/*
 * Supplies the asset, component and value types that the content tests load, copy and break.
 * SampleWell carries the field kinds, and its initial values differ from what the files set
 * wherever a test must tell "left alone" from "overwritten". Its operations write to a journal, so
 * a test can see which bound events arrived and in what order. Its hook records what it saw at
 * load time and can reject the asset.
 */
using System.Numerics;

namespace Derrick.Tests.DataAssets;

/// <summary>
/// The numbers run 0, 1 and then 5. The gap gives the tests a number, 4, that belongs to no name
/// and must be refused.
/// </summary>
public enum Grade
{
    Low,
    Medium,
    High = 5,
}

[Flags]
public enum Valves
{
    None = 0,
    Inlet = 1,
    Outlet = 2,
}

/// <summary>
/// A class, unlike the struct Band, so a copied asset needs a new instance of each tier and of its
/// list.
/// </summary>
public sealed class Tier
{
    public int level;
    public float price;
    public List<int> bonuses = new();
}

public struct Band
{
    public float min;
    public float max;
}

public sealed class Pump : Component
{
}

public sealed class Gauge : Component
{
}

/// <summary>An asset with a field of every kind content can hold.</summary>
public sealed class SampleWell : DataAsset
{
    public bool active;
    public byte small;
    public sbyte signedSmall;
    public short shortValue;
    public ushort ushortValue;
    public int count;
    public uint unsignedCount;
    public long big;
    public ulong huge;
    public float ratio;
    public double precise;
    public decimal money;
    public string? title;
    /// <summary>
    /// Starts non-null so that a null in the file makes a visible difference.
    /// </summary>
    public string? cleared = "set in code";
    public Grade grade;
    public Grade gradeByNumber;
    public Valves valves;
    public Vector2 offset;
    public Vector3 position;
    public Vector4 weights;
    public Quaternion rotation;
    public Quaternion turn;
    public Color hex;
    public Color hexAlpha;
    public Color rgba;
    public int[] numbers = [];
    public List<string> words = new();
    public List<Tier> tiers = new();
    public Band band;
    public Tier? single;
    public int? optional = 3;
    public SampleWell? partner;
    public List<SampleWell> neighbours = new();
    public DataAsset? anything;
    public SceneObject? rigTemplate;
    public Pump? pumpTemplate;
    public BoundEvent drained = new();
    public BoundEvent<int> filled = new();
    public int untouched = 42;

    /// <summary>
    /// The attribute opens a private field to content; the private field below it has none and is
    /// refused there.
    /// </summary>
    [Authored] private int secret = 0;
    private int notAuthored = 1;
    /// <summary>
    /// Public, but neither settable from content nor carried into a copy.
    /// </summary>
    [RuntimeOnly] public int scratch;

    // What the hook saw, for the tests.
    [RuntimeOnly] public string? partnerTitleWhenLoaded;
    [RuntimeOnly] public int loadedCalls;

    // Operations content binds to.
    [RuntimeOnly] public List<string> journal = new();

    public int Secret => secret;

    public int NotAuthored => notAuthored;

    public void Drain() => journal.Add("Drain");

    public void Fill(int amount) => journal.Add($"Fill({amount})");

    public void Note(string text) => journal.Add($"Note({text})");

    public void Rate(Grade value) => journal.Add($"Rate({value})");

    public void Link(SampleWell other) => journal.Add($"Link({other.Path})");

    protected override void OnLoaded()
    {
        // Counts calls so a test can tell that the hook ran once for each instance.
        loadedCalls++;
        partnerTitleWhenLoaded = partner?.title;
        if (count < 0)
        {
            // The parameter name becomes the field in the content error, so a count of -3 is
            // reported at "fields.count" with "found -3".
            throw new ArgumentOutOfRangeException(nameof(count), count, "must not be negative");
        }
    }
}

public sealed class SampleRig : DataAsset
{
    public SampleWell? well;
    public string label = "";
}

/// <summary>Looks another asset up by path from its hook, which must be refused.</summary>
public sealed class LookupInHookAsset : DataAsset
{
    public string other = "";

    protected override void OnLoaded() => Assets.Load(other);
}
