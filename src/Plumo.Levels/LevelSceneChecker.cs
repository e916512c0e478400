using Derrick;

namespace Plumo.Levels;

/// <summary>Marks a scene as a level scene; it does nothing by itself.</summary>
public sealed class LevelSceneChecker : Component
{
}
