/*
 * Fixes the typed channel's payload to SceneObject; raising behaviour is inherited.
 */
using Derrick;

namespace Plumo.Utils;

public sealed class GameObjectGameEvent : TypedGameEvent<SceneObject>
{
}
