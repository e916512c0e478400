using Plumo.KPI;

namespace Plumo.Tests.KPI;

/// <summary>Frame rates that stay what the test sets them to.</summary>
internal sealed class FixedFrameRates : IFrameRateReadings
{
    public float CurrentFPS { get; set; }

    public float AverageFPS { get; set; }
}
