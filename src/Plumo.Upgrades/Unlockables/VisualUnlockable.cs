using Derrick;

namespace Plumo.Upgrades;

/// <summary>An unlockable whose visuals show only while it is unlocked.</summary>
public class VisualUnlockable : Component, IUnlockable
{
    public SceneObject[] visuals = [];

    public virtual void SetLock() => SceneObjectSwitch.SetActive(visuals, false);

    public virtual void SetUnlock() => SceneObjectSwitch.SetActive(visuals, true);

    public virtual void Lock() => SetLock();

    public virtual void Unlock() => SetUnlock();
}
