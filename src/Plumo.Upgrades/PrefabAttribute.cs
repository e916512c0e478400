using Derrick;

namespace Plumo.Upgrades;

/// <summary>An object template per level.</summary>
public sealed class PrefabAttribute : ListAttribute<SceneObject>
{
}
