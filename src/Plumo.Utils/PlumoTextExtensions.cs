namespace Plumo.Utils;

public static class PlumoTextExtensions
{
    /// <summary>
    /// The whole number a counting label shows at fraction <paramref name="t"/> (clamped to 0..1) of its way from
    /// <paramref name="oldValue"/> to <paramref name="newValue"/>; halves go to the even neighbour.
    /// </summary>
    public static int AnimatedValueAt(int oldValue, int newValue, float t)
    {
        double value = oldValue + ((double)newValue - oldValue) * Math.Clamp(t, 0f, 1f);
        return (int)Math.Round(value, MidpointRounding.ToEven);
    }
}
