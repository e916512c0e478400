using Derrick;
using Plumo.Levels;
using Plumo.Utils.States;

namespace Plumo.Crudemont;

/// <summary>The prompt over the field before play: the first tap starts the level and hides it.</summary>
public sealed class TapToPlay : ScreenUI
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    public static event Action? OnTapped
    {
        add => S.OnTapped += value;
        remove => S.OnTapped -= value;
    }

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
        S.OnTapped?.Invoke();
        StateMachineAnchor.Active<StartState>();
        Hide();
    }

    // Shown from the start: the first frame is the earliest moment its routine can run.
    protected override void OnFirstFrame() => Show();

    private sealed class PerRuntime
    {
        public Action? OnTapped;
    }
}
