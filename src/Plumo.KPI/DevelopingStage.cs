namespace Plumo.KPI;

/// <summary>How far the game is in its test cycle, which decides the set of events a subscriber sends.</summary>
public enum DevelopingStage
{
    /// <summary>Early test stage: the standard event set.</summary>
    CPI = 0,

    /// <summary>Retention stage: the standard set plus the retention set.</summary>
    RR = 1,
}
