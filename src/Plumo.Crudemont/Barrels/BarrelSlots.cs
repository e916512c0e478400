using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The layered places on which a station lays its barrels. It is a cursor, not an occupancy map: it stays
/// right because owners take barrels back last-laid first and report each removal.
/// </summary>
public sealed class BarrelSlots : Component
{
    private const int HighestLayer = 1000;

    /// <summary>The places of one layer, in filling order.</summary>
    public Transform[] barrelSpawnpoint = [];

    /// <summary>The place the next barrel takes.</summary>
    public int barrelSpawnIndex;

    /// <summary>The layer the next barrel goes into; 0 is the bottom.</summary>
    public int barrelStackY;

    /// <summary>
    /// The world position of the next place, raised by <paramref name="yOffset"/> per layer, then moves the
    /// cursor on: a layer fills in authored order, then the next starts above it.
    /// </summary>
    public Vector3 GetPosition(float yOffset)
    {
        if (barrelSpawnpoint.Length == 0)
        {
            Log.Warning($"[BarrelSlots] '{Name}' has no places; the barrel goes to the station itself.");
            return Transform.Position;
        }
        var position = barrelSpawnpoint[barrelSpawnIndex].Position + Vector3.UnitY * (barrelStackY * yOffset);
        barrelSpawnIndex++;
        if (barrelSpawnIndex >= barrelSpawnpoint.Length)
        {
            barrelSpawnIndex = 0;
            barrelStackY++;
        }
        return position;
    }

    /// <summary>Moves the cursor back one place, after the last barrel laid was taken.</summary>
    public void BarrelRemoved()
    {
        barrelSpawnIndex--;
        if (barrelSpawnIndex < 0)
        {
            barrelSpawnIndex = Math.Max(barrelSpawnpoint.Length - 1, 0);
            barrelStackY = Math.Clamp(barrelStackY - 1, 0, HighestLayer);
        }
    }
}
