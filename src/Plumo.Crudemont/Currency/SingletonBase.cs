using Derrick;
using Plumo.Utils;

namespace Plumo.Crudemont;

/// <summary>
/// Base of the game's own single-instance components (the currency manager and the coin effects). Its lookup,
/// duplicate removal and survival across scene loads are the framework singleton's, so it only gives the
/// game's classes their own base to derive from.
/// </summary>
public abstract class SingletonBase<T> : Singleton<T> where T : Component
{
}
