using System.Globalization;
using System.Numerics;
using Derrick;

namespace Plumo.Crudemont.CoinUI;

/// <summary>A "+N" label for a collected amount, driven by editor-bound events and animations.</summary>
public sealed class CoinCollectedOnUI : Component
{
    private static readonly int PunchTrigger = Animator.ParameterId("punch");
    private static readonly int ActiveTrigger = Animator.ParameterId("active");
    private static readonly int InactiveTrigger = Animator.ParameterId("inactive");

    public SceneObject? holder;
    public UIText? valueText;
    public ParticleEmitter? flyingCoins;
    public bool initialized;
    public Animator? anim;
    public CurrencyHUD? currencyHud;

    /// <summary>Takes the object's animator, hides the holder and finds the scene's counter; only the first call does anything.</summary>
    public void Initialize()
    {
        if (initialized)
        {
            return;
        }
        initialized = true;
        anim = GetComponent<Animator>();
        holder?.SetActive(false);
        currencyHud = SceneObject.FindComponent<CurrencyHUD>();
    }

    /// <summary>Shows the holder and punches "+<paramref name="value"/>"; the label stays where it is authored, whatever <paramref name="position"/> says.</summary>
    public void ShowWithAnimation(int value, Vector3 position)
    {
        holder?.SetActive(true);
        anim?.SetTrigger(PunchTrigger);
        ShowLabel(value);
    }

    public void Show(int value)
    {
        anim?.SetTrigger(ActiveTrigger);
        ShowLabel(value);
    }

    public void Hide() => anim?.SetTrigger(InactiveTrigger);

    protected override void OnCreated() => Initialize();

    private void ShowLabel(int value)
    {
        if (valueText != null)
        {
            valueText.Text = "+" + value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
