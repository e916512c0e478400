using System.Collections;
using System.Globalization;
using Derrick;
using Plumo.Bank;

namespace Plumo.Crudemont.CoinUI;

/// <summary>
/// The on-screen counter of a currency asset: counts to each new value, makes its icon the point currency
/// effects fly to and from, and may hide itself while the currency is empty.
/// </summary>
public sealed class CurrencyHUD : Component
{
    private static readonly int PopTrigger = Animator.ParameterId("Pop");

    public UIText? currencyText;

    /// <summary>Seconds a count from the old value to the new one takes; 0 jumps.</summary>
    public float animationTime = 1f;

    public Currency? currency;

    /// <summary>The currency's icon; currency effects fly to and from it.</summary>
    public Image? image;

    /// <summary>Fired with "Pop" on every change, when set.</summary>
    public Animator? coinPopupAnimator;

    public bool hideWhenEmptyCurrency = true;

    private Currency? subscribed;
    private Routine? counting;
    private int countingTo;
    private bool hasShownValue;
    private int shownValue;

    /// <summary>Raised with the amount gained when a counted change raises the value.</summary>
    public event Action<int>? OnCurrencyAdd;

    /// <summary>Counts the label from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds, replacing any running count.</summary>
    public void AnimateChange(int from, int to, float time)
    {
        // A gain from empty shows the count from its start; a spend to empty hides the counter only once it
        // has counted down, so the player sees the coins go.
        if (to > 0)
        {
            ShowOrHide(to);
        }
        StopRoutine(counting);
        counting = null;
        if (!SceneObject.ActiveInHierarchy)
        {
            Show(to);
            return;
        }
        countingTo = to;
        counting = StartRoutine(Count(from, to, time));
    }

    public void SetAnimationTime(float time) => animationTime = time;

    protected override void OnCreated()
    {
        if (currency == null || image == null)
        {
            Log.Error($"[CurrencyHUD] '{Name}' needs a currency and an image to show it.");
            return;
        }
        currency.UITransform = image.Transform;
        currency.OnUpdateCurrency += OnCurrencyChanged;
        subscribed = currency;
        // A currency without an icon leaves the authored picture in place.
        if (currency.Icon != null)
        {
            image.Sprite = currency.Icon;
        }
    }

    protected override void OnFirstFrame()
    {
        if (currency != null)
        {
            Show(currency.CurrentValue);
        }
    }

    // Hiding stops the count; the label must not be left on a number between two values.
    protected override void OnDisabled()
    {
        if (counting != null)
        {
            counting = null;
            ShowLabel(countingTo);
        }
    }

    protected override void OnDestroyed()
    {
        if (subscribed != null)
        {
            subscribed.OnUpdateCurrency -= OnCurrencyChanged;
        }
    }

    private void OnCurrencyChanged(int oldValue, int newValue)
    {
        if (animationTime != 0f)
        {
            if (oldValue < newValue)
            {
                OnCurrencyAdd?.Invoke(newValue - oldValue);
            }
            AnimateChange(oldValue, newValue, animationTime);
        }
        else
        {
            StopRoutine(counting);
            counting = null;
            Show(newValue);
        }
        coinPopupAnimator?.SetTrigger(PopTrigger);
    }

    private IEnumerator Count(int from, int to, float time)
    {
        float start = Clock.Time;
        for (float elapsed = 0f; elapsed < time; elapsed = Clock.Time - start)
        {
            float progress = Math.Clamp(elapsed / time, 0f, 1f);
            ShowLabel((int)(from + ((double)to - from) * progress));
            yield return null;
        }
        counting = null;
        Show(to);
    }

    private void Show(int value)
    {
        ShowOrHide(value);
        ShowLabel(value);
    }

    private void ShowOrHide(int value)
    {
        if (hideWhenEmptyCurrency && SceneObject.ActiveSelf != value > 0)
        {
            SceneObject.SetActive(value > 0);
        }
    }

    // The text is rebuilt only when the shown number changes, so counting allocates only on new digits.
    private void ShowLabel(int value)
    {
        if (hasShownValue && value == shownValue)
        {
            return;
        }
        hasShownValue = true;
        shownValue = value;
        if (currencyText != null)
        {
            currencyText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
