using Derrick;

namespace Plumo.Upgrades;

/// <summary>A colour per level.</summary>
public sealed class ColorAttribute : ListAttribute<Color>
{
}
