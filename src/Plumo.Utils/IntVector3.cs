namespace Plumo.Utils;

/// <summary>Three whole numbers, one per axis (slot counts, grid sizes).</summary>
public record struct IntVector3
{
    public int X;
    public int Y;
    public int Z;

    public IntVector3(int x, int y, int z)
    {
        X = x;
        Y = y;
        Z = z;
    }
}
