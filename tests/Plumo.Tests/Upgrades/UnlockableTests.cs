/*
 * Checks the components that react to locking and unlocking. Object-based ones switch scene
 * objects on or off, and the event-based one raises a separate listener list per operation.
 */
using Derrick;
using Plumo.Upgrades;

namespace Plumo.Tests.Upgrades;

public sealed class UnlockableTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("SetLock", false, true)]
    [InlineData("Lock", false, true)]
    [InlineData("SetUnlock", true, false)]
    [InlineData("Unlock", true, false)]
    public void Object_unlockables_show_one_set_of_objects_per_look(string operation, bool unlockedShown, bool lockedShown)
    {
        var open = new SceneObject("Open gate");
        var closed = new SceneObject("Closed gate");
        var gate = new SceneObject("Gate").AddComponent<UnlockableGameObjects>();
        gate.gameObjectsActiveOnUnlock = [open];
        gate.gameObjectsActiveOnLock = [closed];
        var sign = new SceneObject("Sign").AddComponent<VisualUnlockable>();
        sign.visuals = [new SceneObject("Board"), new SceneObject("Post")];
        // Both gates start in the opposite state, so the operation has to change each of them for
        // the test to pass.
        open.SetActive(!unlockedShown);
        closed.SetActive(!lockedShown);

        foreach (IUnlockable unlockable in new IUnlockable[] { gate, sign })
        {
            // Looking the method up on the interface lets one theory cover four operations, and
            // the call still dispatches to the component's own implementation.
            typeof(IUnlockable).GetMethod(operation)!.Invoke(unlockable, null);
        }

        Assert.Equal((unlockedShown, lockedShown), (open.ActiveSelf, closed.ActiveSelf));
        // A sign has no locked look, so its visuals simply follow the unlocked state.
        Assert.All(sign.visuals, v => Assert.Equal(unlockedShown, v.ActiveSelf));
    }

    [Fact]
    public void Event_unlockables_raise_the_list_of_each_operation()
    {
        var door = new SceneObject("Door").AddComponent<UnlockableEvents>();
        var heard = new List<string>();
        door.OnSetLock.AddListener(() => heard.Add("set lock"));
        door.OnSetUnlock.AddListener(() => heard.Add("set unlock"));
        door.OnLock.AddListener(() => heard.Add("lock"));
        door.OnUnlock.AddListener(() => heard.Add("unlock"));

        door.SetLock();
        door.SetUnlock();
        door.Lock();
        door.Unlock();

        // Four calls giving exactly four lines also shows that no operation raises another one's
        // list, such as Lock raising the "set lock" listeners.
        Assert.Equal(["set lock", "set unlock", "lock", "unlock"], heard);
    }
}
