using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// On a station's trigger volume: while the player stands in it, the station's labels are laid out before the
/// other stations' labels and the names, so the numbers of the place he is at make way only for his own stack.
/// </summary>
public sealed class StationLabelFocus : Component
{
    public WorldLabel[] labels = [];

    /// <summary>The priority the labels have while the player stands here.</summary>
    public int focusedPriority;

    private int[] restingPriorities = [];
    private bool focused;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.CompareTag(Tags.Player))
        {
            Focus();
        }
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (other.CompareTag(Tags.Player))
        {
            Release();
        }
    }

    // A volume switched off with the player in it reports no exit.
    protected override void OnDisabled() => Release();

    private void Focus()
    {
        if (focused)
        {
            return;
        }
        focused = true;
        if (restingPriorities.Length != labels.Length)
        {
            restingPriorities = new int[labels.Length];
        }
        for (int i = 0; i < labels.Length; i++)
        {
            restingPriorities[i] = labels[i].Priority;
            labels[i].Priority = Math.Max(labels[i].Priority, focusedPriority);
        }
    }

    private void Release()
    {
        if (!focused)
        {
            return;
        }
        focused = false;
        for (int i = 0; i < labels.Length; i++)
        {
            labels[i].Priority = restingPriorities[i];
        }
    }
}
