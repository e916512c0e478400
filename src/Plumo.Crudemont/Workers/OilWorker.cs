using Derrick;

namespace Plumo.Crudemont;

/// <summary>A worker bought at the city portal: walks to its target, follows the player once touched.</summary>
public sealed class OilWorker : Component
{
    public NavigationAgent? navAgent;
    public Animator? animator;
    public Transform? currentTarget;
    public bool hasBeenCollectByPleyer;

    public static event Action? OnWorkerStartedToFollowPlayer;

    public void SetTarget(Transform t) => throw new NotImplementedException();

    private static void RaiseStartedToFollow() => OnWorkerStartedToFollowPlayer?.Invoke();

    public void SetStoppingDistance(float vl) => throw new NotImplementedException();
}
