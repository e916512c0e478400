using Derrick;

namespace Plumo.Upgrades;

/// <summary>An unlockable that shows one set of scene objects when unlocked and another when locked.</summary>
public class UnlockableGameObjects : Component, IUnlockable
{
    public SceneObject[] gameObjectsActiveOnUnlock = [];

    public SceneObject[] gameObjectsActiveOnLock = [];

    public virtual void SetLock()
    {
        SceneObjectSwitch.SetActive(gameObjectsActiveOnUnlock, false);
        SceneObjectSwitch.SetActive(gameObjectsActiveOnLock, true);
    }

    public virtual void SetUnlock()
    {
        SceneObjectSwitch.SetActive(gameObjectsActiveOnUnlock, true);
        SceneObjectSwitch.SetActive(gameObjectsActiveOnLock, false);
    }

    public virtual void Lock() => SetLock();

    public virtual void Unlock() => SetUnlock();
}
