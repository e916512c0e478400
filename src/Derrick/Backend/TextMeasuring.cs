namespace Derrick.Backend;

/// <summary>
/// The metrics text is laid out with: the window backend's font once a window is open, an estimate before and
/// after. Layouts remember <see cref="Version"/> and lay themselves out again when the measurer changes.
/// </summary>
public static class TextMeasuring
{
    private static State S => RuntimeState<State>.Current;

    public static ITextMeasurer Measurer
    {
        get => S.Measurer;
        private set => S.Measurer = value;
    }

    // Layouts compare it to the one they were laid out with, so it only ever grows.
    public static int Version
    {
        get => S.Version;
        private set => S.Version = value;
    }

    /// <summary>Called by the backend when it has fonts, and with null when they go, to return to the estimate.</summary>
    public static void SetMeasurer(ITextMeasurer? measurer)
    {
        measurer ??= EstimatedTextMeasurer.Instance;
        if (measurer != S.Measurer)
        {
            S.Measurer = measurer;
            S.Version++;
        }
    }

    private sealed class State
    {
        public ITextMeasurer Measurer = EstimatedTextMeasurer.Instance;
        public int Version;
    }
}
