/*
 * Closes the generic TypedGameEvent over DataAsset as its payload type, adding no members.
 */
using Derrick;

namespace Plumo.Utils;

public sealed class SOGameEvent : TypedGameEvent<DataAsset>
{
}
