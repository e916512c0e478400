using System.Diagnostics;
using Derrick;
using Plumo.Crudemont;

namespace Crudemont.CrashRig;

/// <summary>The moments of the move to the next field at which the rig kills itself.</summary>
public enum FieldChangePoint
{
    /// <summary>In the frame the win screen's button is taken, before its commit.</summary>
    Button,

    /// <summary>Once the button's frame is on disk, before the next field loads.</summary>
    ButtonWritten,

    /// <summary>Between the renames of the first settings commit after the button.</summary>
    ButtonRenames,

    /// <summary>In the frame the next field loads and restores, before its commit.</summary>
    Loaded,

    /// <summary>Once the next field's first frame is on disk.</summary>
    LoadedWritten,

    /// <summary>Between the renames of the first settings commit after the next field loaded.</summary>
    LoadedRenames,
}

/// <summary>Kills the rig at one <see cref="FieldChangePoint"/>, writing a line first.</summary>
internal sealed class FieldChangeKill : IFramePoints
{
    private readonly FieldChangePoint point;
    private bool buttonTaken;
    private string? fieldAtButton;

    public FieldChangeKill(FieldChangePoint point)
    {
        this.point = point;
        WinScreen.OnNextButton += () => buttonTaken = true;
    }

    public void Updated(FrameProbe probe)
    {
        if (buttonTaken && fieldAtButton == null)
        {
            fieldAtButton = probe.Field;
            if (point == FieldChangePoint.Button)
            {
                Kill(probe);
            }
            else if (point == FieldChangePoint.ButtonRenames)
            {
                KillBetweenRenames.AtNext(probe);
            }
        }
        else if (IsNextField(probe, 0) && point == FieldChangePoint.Loaded)
        {
            Kill(probe);
        }
        else if (IsNextField(probe, 0) && point == FieldChangePoint.LoadedRenames)
        {
            KillBetweenRenames.AtNext(probe);
        }
    }

    public void Committed(FrameProbe probe)
    {
        if ((point == FieldChangePoint.ButtonWritten && buttonTaken) || (point == FieldChangePoint.LoadedWritten && IsNextField(probe, 1)))
        {
            SettingsStore.WaitForWrites();
            Kill(probe);
        }
    }

    // In the next field's first frame: tracked from its updates, and counted once its commit is handed on.
    private bool IsNextField(FrameProbe probe, int framesDone) => fieldAtButton != null && probe.Field != fieldAtButton && probe.FramesInField == framesDone;

    private static void Kill(FrameProbe probe)
    {
        probe.Write(RigLine.Killing);
        Process.GetCurrentProcess().Kill();
    }
}
