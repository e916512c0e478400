using System.Numerics;
using Derrick;
using Plumo.Bank;
using Plumo.Crudemont.CoinUI;
using static Crudemont.Authoring.UIElements;

namespace Crudemont.Authoring;

/// <summary>
/// The money counter at the top centre of the screen: a dark pill with the coin and the amount in bold,
/// which pops on every change. Coins paid to the player fly to its icon, and each gain punches a gold "+N" just
/// right of the pill, adding up while coins keep landing.
/// </summary>
public static class CoinCounter
{
    public const string AnimatorPath = "Animations/CoinCounterAnimator";
    public const string CoinSpritePath = "Sprites/Coin";
    public const string PunchAnimatorPath = "Animations/CoinPunchAnimator";

    private const float Height = 84f;
    private const float Width = 300f;
    private const float IconSize = 64f;
    private const float AmountFontSize = 46f;
    private const float CountSeconds = 0.6f;

    private static readonly Vector2 Place = new(0f, -30f - Height * 0.5f);
    private static readonly Color PillColor = new(0.10f, 0.14f, 0.22f, 0.85f);
    private static readonly Color RimColor = new(1.00f, 0.83f, 0.30f, 0.9f);
    private static readonly Color AmountColor = new(1.00f, 0.95f, 0.80f);
    private static readonly Color PunchColor = new(1.00f, 0.83f, 0.30f);
    private const float PunchFontSize = 44f;
    private static readonly Vector2 PunchSize = new(260f, Height);

    public static CurrencyHUD Build(Canvas canvas, Currency money)
    {
        var rim = Panel("Coin Counter", canvas, Top, Place, new Vector2(Width, Height), RimColor, cornerRadius: Height * 0.5f);
        // Centred, so the pop grows the pill evenly.
        rim.RectangleTransform.Pivot = Middle;
        rim.AcceptsPointer = false;
        var pill = Fill("Pill", rim, 3f).SceneObject.AddComponent<Image>();
        pill.Color = PillColor;
        pill.CornerRadius = Height * 0.5f - 3f;
        pill.AcceptsPointer = false;

        var icon = Panel("Coin Icon", pill, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(IconSize), Color.White,
            cornerRadius: 0f, sprite: Assets.Load<Sprite>(CoinSpritePath));
        icon.PreserveAspect = true;
        icon.AcceptsPointer = false;
        var amountArea = Rect("Amount Area", pill, new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(Width - IconSize - 44f, Height));
        var amount = Text("Amount", amountArea, "0", AmountFontSize, AmountColor, HorizontalTextAlignment.Center);
        amount.Bold = true;

        var counter = rim.SceneObject;
        counter.SetActive(false);
        var animator = counter.AddComponent<Animator>();
        animator.Controller = Assets.Load<AnimatorController>(AnimatorPath);
        var hud = counter.AddComponent<CurrencyHUD>();
        hud.currency = money;
        hud.image = icon;
        hud.currencyText = amount;
        hud.coinPopupAnimator = animator;
        hud.animationTime = CountSeconds;
        // Always shown: it is where the first truck's coins fly to, and a new player learns where money goes.
        hud.hideWhenEmptyCurrency = false;
        BuildPunch(rim);
        hud.OnCurrencyAdd += PunchGain;
        counter.SetActive(true);
        return hud;
    }

    /// <summary>
    /// The "+N" beside the pill, on the counter so it pops with it; drawn at no size until a gain punches it, and
    /// shrunk back to none by the end of its animation.
    /// </summary>
    private static void BuildPunch(Image rim)
    {
        var holder = Rect("Gain Punch", rim, new Vector2(1f, 0.5f), new Vector2(16f, 0f), PunchSize);
        holder.Pivot = new Vector2(0f, 0.5f);
        holder.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        var label = Text("Gain Text", holder, "", PunchFontSize, PunchColor, HorizontalTextAlignment.Left, Assets.Load<SpriteSheet>(CityPanel.IconsPath));
        label.Bold = true;
        var animator = holder.SceneObject.AddComponent<Animator>();
        animator.Controller = Assets.Load<AnimatorController>(PunchAnimatorPath);
        var punch = holder.SceneObject.AddComponent<CurrencyUITextPunch>();
        // Part of the field's counter, so it ends with the field.
        punch.dontDestroyOnLoad = false;
        punch.holder = holder;
        punch.valueText = label;
        punch.animator = animator;
    }

    // The punch stays where it was built: beside the counter the coins fly to.
    private static void PunchGain(int gained) => CurrencyUITextPunch.PlayAnimationWorld(gained);
}
