namespace Plumo.Upgrades;

/// <summary>Something with a locked and an unlocked look: Set* puts it there at once, Lock/Unlock as the moment happens.</summary>
public interface IUnlockable
{
    void SetLock();

    void SetUnlock();

    void Lock();

    void Unlock();
}
