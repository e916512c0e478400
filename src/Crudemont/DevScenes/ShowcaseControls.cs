using Derrick;

namespace Crudemont.DevScenes;

/// <summary>
/// What the showcase's interface does: its button swaps the camera between the overview and the close-up and
/// counts its clicks, with a punch of its face; the progress bar fills and empties by itself.
/// </summary>
public sealed class ShowcaseControls : Component
{
    [Authored] private Button? viewButton;
    [Authored] private UIText? clicksText;
    [Authored] private VirtualCamera? closeUp;
    [Authored] private TweenAnimation? buttonPunch;
    [Authored] private Image? progressFill;
    [Authored] private float progressSeconds = 6f;

    private int clicks;

    public Button? ViewButton { get => viewButton; set => viewButton = value; }

    public UIText? ClicksText { get => clicksText; set => clicksText = value; }

    public VirtualCamera? CloseUp { get => closeUp; set => closeUp = value; }

    public TweenAnimation? ButtonPunch { get => buttonPunch; set => buttonPunch = value; }

    public Image? ProgressFill { get => progressFill; set => progressFill = value; }

    /// <summary>Seconds for the bar to fill and empty again.</summary>
    public float ProgressSeconds
    {
        get => progressSeconds;
        set => progressSeconds = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The bar needs a positive number of seconds.");
    }

    public int Clicks => clicks;

    protected override void OnEnabled() => viewButton?.OnClick.AddListener(SwitchView);

    protected override void OnDisabled() => viewButton?.OnClick.RemoveListener(SwitchView);

    protected override void OnFrame()
    {
        if (progressFill != null)
        {
            float phase = Clock.Time % progressSeconds / progressSeconds;
            progressFill.FillAmount = 1f - MathF.Abs(2f * phase - 1f);
        }
    }

    public void SwitchView()
    {
        clicks++;
        if (clicksText != null)
        {
            clicksText.Text = clicks == 1 ? "1 click" : $"{clicks} clicks";
        }
        if (closeUp != null)
        {
            closeUp.Priority = closeUp.Priority > 0 ? 0 : 20;
        }
        if (buttonPunch != null)
        {
            buttonPunch.Tween?.Kill();
            buttonPunch.CreateTween(play: true);
        }
    }
}
