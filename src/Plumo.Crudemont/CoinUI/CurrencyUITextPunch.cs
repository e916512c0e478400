using System.Globalization;
using System.Numerics;
using Derrick;

namespace Plumo.Crudemont.CoinUI;

/// <summary>
/// A punching "+N" label with the currency's inline sprite. Punches during one animation add up; the
/// animation's end (<see cref="AnimationEnded"/>) starts a new total.
/// </summary>
public sealed class CurrencyUITextPunch : SingletonBase<CurrencyUITextPunch>
{
    /// <summary>The inline sprite the variants without a sprite name show.</summary>
    public const string DefaultSpriteName = "COIN";

    private const string LogTag = "[CurrencyUITextPunch] ";
    private const int NoTotal = -1;
    private static readonly int PunchTrigger = Animator.ParameterId("punch");

    /// <summary>Placed at the punch position.</summary>
    public RectangleTransform? holder;

    public UIText? valueText;
    public Animator? animator;

    /// <summary>The inline sprite tag; every "#" stands for the sprite's name.</summary>
    public string spriteTagTemplate = "<sprite=\"#\">";

    public Canvas? canvas;

    /// <summary>The running total shown; below 0 when the next punch starts a new one.</summary>
    public int currentValue = NoTotal;

    public static void PlayAnimationUI(int value, Vector2 screenPosition) => PlayAnimationUI(value, DefaultSpriteName, screenPosition);

    /// <summary>Punches at a screen point.</summary>
    public static void PlayAnimationUI(int value, string currencySpriteName, Vector2 screenPosition)
    {
        var punch = Live();
        if (punch == null)
        {
            return;
        }
        if (punch.holder != null && ScreenPoints.TryWorldPointOn(punch, screenPosition, out var world))
        {
            punch.holder.Transform.Position = world;
        }
        punch.Punch(value, currencySpriteName);
    }

    public static void PlayAnimationWorld(int value, Vector3? worldPosition = null) => PlayAnimationWorld(value, DefaultSpriteName, worldPosition);

    /// <summary>Punches where a world point appears through the main camera, or where the label last was.</summary>
    public static void PlayAnimationWorld(int value, string currencySpriteName, Vector3? worldPosition)
    {
        var punch = Live();
        if (punch == null)
        {
            return;
        }
        if (punch.holder != null && worldPosition is { } position && ScreenPoints.TryProject(position, out var screenPosition)
            && ScreenPoints.TryLocalPointInParent(punch.holder.Transform, punch, screenPosition, out var local))
        {
            punch.holder.Transform.LocalPosition = local;
        }
        punch.Punch(value, currencySpriteName);
    }

    /// <summary>Called by the punch animation at its end: the next punch starts a new total.</summary>
    public void AnimationEnded() => currentValue = NoTotal;

    protected override bool OnSingletonCreated()
    {
        if (!base.OnSingletonCreated())
        {
            return false;
        }
        canvas = GetComponentInParent<Canvas>();
        return true;
    }

    private void Punch(int value, string spriteName)
    {
        currentValue = currentValue < 0 ? value : currentValue + value;
        if (valueText != null)
        {
            valueText.Text = spriteTagTemplate.Replace("#", spriteName) + " +" + currentValue.ToString(CultureInfo.InvariantCulture);
        }
        animator?.SetTrigger(PunchTrigger);
    }

    private static CurrencyUITextPunch? Live()
    {
        var punch = Instance;
        if (punch == null)
        {
            Log.Warning(LogTag + "No text punch in the loaded scenes to play.");
        }
        return punch;
    }
}
