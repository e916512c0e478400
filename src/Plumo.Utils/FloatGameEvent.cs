/*
 * Fixes the typed channel's payload to float, adding no members itself.
 */
namespace Plumo.Utils;

public sealed class FloatGameEvent : TypedGameEvent<float>
{
}
