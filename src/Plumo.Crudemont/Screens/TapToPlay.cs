using Plumo.Levels;
using Plumo.Utils.States;

namespace Plumo.Crudemont;

/// <summary>The prompt over the field before play: the first tap starts the level and hides it.</summary>
public sealed class TapToPlay : ScreenUI
{
    public static event Action? OnTapped;

    public bool waitingForTap;

    /// <summary>Authored for reference; the tap switches whichever machine holds a start state.</summary>
    public StartState? state;

    public override void Show()
    {
        waitingForTap = true;
        base.Show();
    }

    public override void Hide()
    {
        waitingForTap = false;
        base.Hide();
    }

    /// <summary>Bound to the full-screen button. A tap during the hide delay finds the prompt no longer waiting.</summary>
    public void HandleTap()
    {
        if (!waitingForTap)
        {
            return;
        }
        OnTapped?.Invoke();
        StateMachineAnchor.Active<StartState>();
        Hide();
    }

    // Shown from the start: the first frame is the earliest moment its routine can run.
    protected override void OnFirstFrame() => Show();

    internal static void ResetStatics() => OnTapped = null;
}
