using Derrick;

namespace Plumo.Utils;

/// <summary>
/// Base of data assets of which the game uses exactly one, registered in the loader's table. Subclasses also
/// implement <see cref="ISingletonSO"/>; <see cref="IsPersistent"/> answers it from the authored flag.
/// </summary>
public abstract class SingletonSO<T> : DataAsset where T : DataAsset
{
    /// <summary>When false, callers get a run-time copy and the registered asset is never changed.</summary>
    public bool isPersistent;

    /// <summary>The registered asset for <typeparamref name="T"/> or its run-time copy; looked up on every access.</summary>
    public static T? Instance => SingletonSOLoader.GetSO(typeof(T)) as T;

    public bool IsPersistent() => isPersistent;
}
