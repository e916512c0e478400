namespace Derrick;

/// <summary>The copies of one clip sounding now, and the count of plays asked for and started.</summary>
internal sealed class ClipVoices
{
    // 1 / golden ratio: successive plays spread evenly over the pitch range without repeating.
    private const double PitchStep = 0.6180339887498949;

    private readonly double[] busyUntil;
    private double pitchPosition;

    public ClipVoices(int voices) => busyUntil = new double[voices];

    public int Requested { get; private set; }

    public int Started { get; private set; }

    /// <summary>
    /// Counts a request and, when a voice is free at <paramref name="now"/>, takes it and gives the pitch to play
    /// at; null when every voice is busy.
    /// </summary>
    public float? TryStart(double now, double seconds, float pitchVariation)
    {
        Requested++;
        for (int i = 0; i < busyUntil.Length; i++)
        {
            if (busyUntil[i] <= now)
            {
                // Not drawn from the game's random sequence: sound must never change how a run plays out.
                pitchPosition = (pitchPosition + PitchStep) % 1.0;
                float pitch = 1f + pitchVariation * (float)(pitchPosition * 2.0 - 1.0);
                // A lower pitch plays the recording slower, so it keeps its voice longer.
                busyUntil[i] = now + seconds / pitch;
                Started++;
                return pitch;
            }
        }
        return null;
    }
}
