namespace Derrick.Backend;

/// <summary>
/// The metrics text is laid out with: the window backend's font once a window is open, an estimate before and
/// after. Layouts remember <see cref="Version"/> and lay themselves out again when the measurer changes.
/// </summary>
public static class TextMeasuring
{
    public static ITextMeasurer Measurer { get; private set; } = EstimatedTextMeasurer.Instance;

    // Layouts compare it to the one they were laid out with, so it only ever grows.
    [field: KeptAcrossRuntimes("a change count that only grows")]
    public static int Version { get; private set; }

    /// <summary>Called by the backend when it has fonts, and with null when they go, to return to the estimate.</summary>
    public static void SetMeasurer(ITextMeasurer? measurer)
    {
        measurer ??= EstimatedTextMeasurer.Instance;
        if (measurer != Measurer)
        {
            Measurer = measurer;
            Version++;
        }
    }
}
