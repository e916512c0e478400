namespace Plumo.Utils;

/// <summary>Two whole numbers (a range of ints, a grid cell).</summary>
public record struct IntVector2
{
    public int X;
    public int Y;

    public IntVector2(int x, int y)
    {
        X = x;
        Y = y;
    }
}
