/*
 * Forwards each call to its own bound event and keeps no locked state, so a repeated call raises
 * the event again.
 */
using Derrick;

namespace Plumo.Upgrades;

/// <summary>An unlockable whose looks are whatever its bound events do.</summary>
public class UnlockableEvents : Component, IUnlockable
{
    public BoundEvent OnSetUnlock = new();

    public BoundEvent OnSetLock = new();

    public BoundEvent OnUnlock = new();

    public BoundEvent OnLock = new();

    public virtual void SetLock() => OnSetLock.Invoke();

    public virtual void SetUnlock() => OnSetUnlock.Invoke();

    /// <summary>
    /// Raises OnLock alone; a look bound only to OnSetLock does not appear here.
    /// </summary>
    public virtual void Lock() => OnLock.Invoke();

    public virtual void Unlock() => OnUnlock.Invoke();
}
