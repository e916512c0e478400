namespace Plumo.KPI;

/// <summary>Where the subscriber reads the measured frame rate from.</summary>
public interface IFrameRateReadings
{
    /// <summary>Frames per second now.</summary>
    float CurrentFPS { get; }

    /// <summary>Frames per second over the recent moving window.</summary>
    float AverageFPS { get; }
}
