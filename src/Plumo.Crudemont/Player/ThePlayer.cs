using Derrick;

namespace Plumo.Crudemont;

/// <summary>The player's carrier: the swaying stack of barrels and the count of workers following the player.</summary>
public sealed class ThePlayer : Component
{
    private static ThePlayer? instance;

    /// <summary>Workers that count as following the player; workers and pump entrances change it and then call <see cref="Save"/>.</summary>
    public int qtdWorkersFollowing;

    public static ThePlayer? Instance => instance;

    protected override void OnCreated() => instance = this;

    public int GetMaxCapacity() => throw new NotImplementedException();

    public bool HasCapacity() => throw new NotImplementedException();

    public bool HasBarrels() => throw new NotImplementedException();

    public void AddBarrel(Barrel barrel, bool withSmoothTransition) => throw new NotImplementedException();

    public Barrel? TransferBarrelToAnother(TypeOfBarrel typeOfBarrel) => throw new NotImplementedException();

    public void RemoveAllBarrels() => throw new NotImplementedException();

    public void AddWorker() => throw new NotImplementedException();

    public void RemoveWorker() => throw new NotImplementedException();

    public void Save() => throw new NotImplementedException();
}
