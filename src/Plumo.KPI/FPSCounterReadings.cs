using Plumo.Utils.FPS;

namespace Plumo.KPI;

/// <summary>The frame rates the scene's <see cref="FPSCounter"/> measures (0 while there is none).</summary>
public sealed class FPSCounterReadings : IFrameRateReadings
{
    public static readonly FPSCounterReadings Shared = new();

    public float CurrentFPS => FPSCounter.CurrentFPS;

    public float AverageFPS => FPSCounter.AverageFPS;
}
