using Derrick;

namespace Crudemont.Authoring;

/// <summary>The colours the field's scenes share, so the same ground and barrels look the same everywhere.</summary>
public static class Palette
{
    public static readonly Color Sand = new(0.90f, 0.76f, 0.52f);
    public static readonly Color BarrelBlue = new(0.16f, 0.36f, 0.70f);
    public static readonly Color BarrelRed = new(0.78f, 0.18f, 0.12f);
}
