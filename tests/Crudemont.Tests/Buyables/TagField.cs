using System.Numerics;
using Crudemont.Tests.Support;
using Derrick;
using Plumo.Bank;
using Plumo.Bank.Effects;
using Plumo.Crudemont;

namespace Crudemont.Tests.Buyables;

/// <summary>
/// One price tag placed in a scene over a plot that records its surges, a player that can step on and off it,
/// money, and coins that fly 0.2 s each, five to a payment launched 0.1 s apart. <see cref="Restart"/> runs a
/// new runtime on the same data directory, where the tag keeps its instance id.
/// </summary>
internal sealed class TagField : IDisposable
{
    public const string SceneName = "Tag Field";
    public const int Coins = 5;
    public static readonly Vector3 Away = new(0f, 0f, -20f);

    private readonly TempDirectory data = new();
    private readonly int price;
    private readonly int money;
    private readonly bool useSaveSystem;
    private readonly bool alwaysHaveCurrency;

    public TagField(int price = 100, int money = 0, bool useSaveSystem = true, bool alwaysHaveCurrency = false)
    {
        this.price = price;
        this.money = money;
        this.useSaveSystem = useSaveSystem;
        this.alwaysHaveCurrency = alwaysHaveCurrency;
        Start(null);
    }

    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>What the current runtime logged.</summary>
    public LogCapture Log { get; private set; } = null!;

    public BuyableObject Tag { get; private set; } = null!;

    public Currency Money { get; private set; } = null!;

    public SurgeProbe Plot { get; private set; } = null!;

    public RigidBody PlayerBody { get; private set; } = null!;

    public string Label => Tag.priceText!.Text;

    /// <summary>The settings store's file once the frames run so far are written, what a crash would leave.</summary>
    public string SettingsOnDisk
    {
        get
        {
            SettingsStore.WaitForWrites();
            return File.ReadAllText(Path.Combine(Host.DataDirectory, Host.Runtime.Options.SettingsFileName));
        }
    }

    public void StepOn() => PlayerBody.MovePosition(Vector3.Zero);

    public void StepOff() => PlayerBody.MovePosition(Away);

    /// <summary>Runs <paramref name="seconds"/> of frames and returns each price label shown, once per change.</summary>
    public List<string> LabelsOver(float seconds)
    {
        var shown = new List<string> { Label };
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            Host.RunFrame();
            if (shown[^1] != Label)
            {
                shown.Add(Label);
            }
        }
        return shown;
    }

    /// <param name="beforeLoad">Runs on the new runtime before the scene loads (the tag's keys are the same in every run).</param>
    public void Restart(Action? beforeLoad = null)
    {
        Host.Dispose();
        Log.Dispose();
        Start(beforeLoad);
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        data.Dispose();
    }

    private void Start(Action? beforeLoad)
    {
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDirectory = data.Path,
            BuildList = [new SceneDefinition(SceneName, Build)],
            Headless = true,
            LogToConsole = false,
            RandomSeed = 1,
        });
        Log = new LogCapture();
        beforeLoad?.Invoke();
        Host.LoadSceneNow(SceneName);
        Host.RunFrame();
    }

    private void Build(Scene scene)
    {
        Money = new Currency { Name = "Money" };
        Money.Initialize(new Currencies { Name = "Wallet" }, money);

        var plot = new SceneObject("Plot");
        plot.SetActive(false);
        Plot = plot.AddComponent<SurgeProbe>();

        var tag = new SceneObject("Tag");
        var trigger = tag.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f);
        trigger.IsTrigger = true;
        var label = new SceneObject("Price", tag.Transform).AddComponent<WorldLabel>();
        var target = new SceneObject("Coin Target", tag.Transform);
        Tag = tag.AddComponent<BuyableObject>();
        Tag.boughtGameObject = plot;
        Tag.useSaveSystem = useSaveSystem;
        Tag.trigger = trigger;
        Tag.alwaysHaveCurrency = alwaysHaveCurrency;
        Tag.initialPrice = price;
        Tag.currency = Money;
        Tag.visualTransaction = CoinFlight();
        Tag.priceText = label;
        Tag.cashFloatingTargetPosition = target.Transform;

        PlayerBody = TestPlayer.Ball(Away);
    }

    private static TransactionArcMovement CoinFlight()
    {
        var coin = SceneObject.CreateTemplate("Coin");
        new SceneObject("Body", coin.Transform);
        return new TransactionArcMovement
        {
            Name = "Coin Flight",
            visualObject = coin,
            visualObjectQuantity = Coins,
            transactionDuration = 0.5f,
            objectMovementDuration = 0.2f,
            curveMovement = Curve.Linear(0f, 0f, 1f, 1f),
        };
    }
}

/// <summary>A covered station that only counts the surges it is asked to play.</summary>
internal sealed class SurgeProbe : Component, BuyableObjectInterface
{
    public int Surges { get; private set; }

    public void PlaySurgingAnimation() => Surges++;
}
