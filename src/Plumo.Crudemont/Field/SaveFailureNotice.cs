using Derrick;
using Plumo.SaveSystem;

namespace Plumo.Crudemont;

/// <summary>
/// Tells the player, once a session, that progress cannot be saved (the disk is full or read-only, a store file
/// may not be saved over, the values outgrew what a start reads): the first failure the settings store or the
/// save store reports shows <see cref="panel"/> with the reason for <see cref="secondsShown"/>
/// seconds; later failures change nothing, since the player already knows.
/// </summary>
/// <remarks>
/// A store may report from the thread that writes its file, so the handler only keeps the reason and the next
/// frame shows it.
/// </remarks>
public sealed class SaveFailureNotice : Component
{
    /// <summary>Shown with the message, hidden before and after; not this component's own object, which must stay active to listen.</summary>
    public SceneObject? panel;

    public UIText? messageText;

    /// <summary>Real seconds the notice stays up; the game may be paused meanwhile.</summary>
    public float secondsShown = 8f;

    private string? reportedReason;
    private bool shown;
    private float hideAt;

    protected override void OnCreated()
    {
        if (panel == null || messageText == null)
        {
            Log.Error($"[SaveFailureNotice] '{Name}' needs a panel and a message text to show.");
            return;
        }
        panel.SetActive(false);
        SettingsStore.SaveFailed += OnSaveFailed;
        Save.SaveFailed += OnSaveFailed;
        // The stores open before the field does: a failure found then was raised before anyone listened.
        if ((SettingsStore.FailureReason ?? Save.FailureReason) is { } earlier)
        {
            OnSaveFailed(earlier);
        }
    }

    protected override void OnFrame()
    {
        if (!shown)
        {
            if (Volatile.Read(ref reportedReason) is { } reason)
            {
                Show(reason);
            }
            return;
        }
        if (panel!.ActiveSelf && Clock.RealTimeSinceStart >= hideAt)
        {
            panel.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        SettingsStore.SaveFailed -= OnSaveFailed;
        Save.SaveFailed -= OnSaveFailed;
    }

    private void OnSaveFailed(string reason)
    {
        // The first reason stays: it is the one the player will read.
        Interlocked.CompareExchange(ref reportedReason, reason ?? "", null);
    }

    private void Show(string reason)
    {
        shown = true;
        reason = reason.Trim();
        messageText!.Text = reason.Length == 0 ? "Your progress cannot be saved." : "Your progress cannot be saved: " + reason;
        panel!.SetActive(true);
        hideAt = Clock.RealTimeSinceStart + secondsShown;
    }
}
