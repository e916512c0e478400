/*
 * Stores one bit per layer in an int and returns a new mask from each operation. Building or
 * changing a mask by layer number goes through Bit, which throws outside 0..31, while Contains
 * answers false there.
 */
namespace Derrick;

/// <summary>A set of physics layers (0..31) as a bit mask; casts take one to choose what they can hit.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value)
    {
        Value = value;
    }

    /// <summary>Bit n set means layer n is in the set.</summary>
    public int Value { get; }

    /// <summary>
    /// -1 has all 32 bits set, layer 31's sign bit included.
    /// </summary>
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public static LayerMask FromLayers(params ReadOnlySpan<int> layers)
    {
        int value = 0;
        foreach (int layer in layers)
        {
            value |= Bit(layer);
        }
        return new LayerMask(value);
    }

    /// <summary>False for layers outside 0..31.</summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | Bit(layer));

    /// <summary>
    /// Clears one bit: 0b1110 without layer 2 is 0b1010; an absent layer changes nothing.
    /// </summary>
    public LayerMask Without(int layer) => new(Value & ~Bit(layer));

    public static LayerMask operator |(LayerMask left, LayerMask right) => new(left.Value | right.Value);

    public static LayerMask operator &(LayerMask left, LayerMask right) => new(left.Value & right.Value);

    public static LayerMask operator ~(LayerMask mask) => new(~mask.Value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask left, LayerMask right) => left.Value == right.Value;

    public static bool operator !=(LayerMask left, LayerMask right) => left.Value != right.Value;

    public override string ToString() => $"LayerMask(0x{Value:X8})";

    /// <summary>
    /// The range check matters because C# uses just the low five bits of the shift count: 1
    /// &lt;&lt; 32 is 1, which would silently mean layer 0.
    /// </summary>
    private static int Bit(int layer) =>
        layer is >= 0 and < 32 ? 1 << layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
}
