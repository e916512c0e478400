/*
 * Closes the generic typed event over int, adding no members.
 */
namespace Plumo.Utils;

public sealed class IntGameEvent : TypedGameEvent<int>
{
}
