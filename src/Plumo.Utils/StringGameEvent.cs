/*
 * Closes the generic event over string, so value listeners receive text.
 */
namespace Plumo.Utils;

public sealed class StringGameEvent : TypedGameEvent<string>
{
}
