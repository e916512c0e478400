/*
 * Closes the generic event over Transform, so value listeners receive one.
 */
using Derrick;

namespace Plumo.Utils;

public sealed class TransformGameEvent : TypedGameEvent<Transform>
{
}
