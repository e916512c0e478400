using System.Numerics;
using Derrick;

namespace Plumo.Crudemont;

/// <summary>
/// The layered places on which a station lays its barrels: a cursor over one layer's places, filling them in
/// order and then the layer above. It does not know which barrel sits where; it stays right because owners
/// take barrels back last-laid first and report each removal.
/// </summary>
public sealed class BarrelSlots : Component
{
    /// <summary>The places of one layer, in filling order.</summary>
    public Transform[] barrelSpawnpoint = [];

    public int barrelSpawnIndex;
    public int barrelStackY;

    /// <summary>The world position for the next barrel, <paramref name="yOffset"/> higher per layer; moves the cursor on.</summary>
    public Vector3 GetPosition(float yOffset)
    {
        if (barrelSpawnpoint.Length == 0)
        {
            Log.Error($"BarrelSlots '{Name}' has no places; the barrel is laid at the station itself.");
            return Transform.Position;
        }
        var position = barrelSpawnpoint[barrelSpawnIndex].Position + new Vector3(0f, barrelStackY * yOffset, 0f);
        barrelSpawnIndex++;
        if (barrelSpawnIndex >= barrelSpawnpoint.Length)
        {
            barrelSpawnIndex = 0;
            barrelStackY++;
        }
        return position;
    }

    /// <summary>Moves the cursor one place back, to where the last barrel was laid.</summary>
    public void BarrelRemoved()
    {
        barrelSpawnIndex--;
        if (barrelSpawnIndex < 0)
        {
            barrelSpawnIndex = Math.Max(barrelSpawnpoint.Length - 1, 0);
            barrelStackY = Math.Clamp(barrelStackY - 1, 0, 1000);
        }
    }
}
