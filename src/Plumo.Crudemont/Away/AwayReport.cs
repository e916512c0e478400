namespace Plumo.Crudemont;

/// <summary>What the field made while the game was closed: how long that was, the most that counts, and the barrels.</summary>
public readonly record struct AwayReport(TimeSpan Away, double CapSeconds, int Barrels, int GasBarrels)
{
    /// <summary>Whether the time away was longer than the field works alone.</summary>
    public bool Capped => Away.TotalSeconds > CapSeconds;
}
