using Derrick;

namespace Plumo.Tutorials.Utils;

/// <summary>
/// Base of the tutorial library's single-instance components. It shares the lazy look-up and the removal of a
/// later copy with <see cref="Plumo.Utils.Singleton{T}"/>. A removed copy is not marked to survive scene loads:
/// marking keeps an object's whole root, so the copy's scene-mates would outlive every later load.
/// </summary>
public abstract class Singleton<T> : Plumo.Utils.Singleton<T> where T : Component
{
}
