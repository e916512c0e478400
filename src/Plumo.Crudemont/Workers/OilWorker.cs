using Derrick;

namespace Plumo.Crudemont;

/// <summary>A worker bought at the city portal: walks to its target, follows the player once touched.</summary>
public sealed class OilWorker : Component
{
    private static PerRuntime S => RuntimeState<PerRuntime>.Current;

    /// <summary>The animator's float that shifts the walk cycle, so a crowd does not step in unison.</summary>
    public static readonly int WalkOffset = Animator.ParameterId("walkOffset");

    /// <summary>The animator's bool for walking.</summary>
    public static readonly int Walk = Animator.ParameterId("Walk");

    private const float MaxWalkOffset = 0.75f;

    // Below this ground speed the worker counts as standing, so drift at a crowded goal does not animate.
    private const float WalkingSpeed = 0.1f;

    public NavigationAgent? navAgent;
    public Animator? animator;
    public Transform? currentTarget;
    public bool hasBeenCollectByPleyer;

    /// <summary>
    /// Whether the player's count of followers holds this worker. Hired workers are counted when made and
    /// rebuilt ones come counted from the record; any other counts itself at its start.
    /// </summary>
    [RuntimeOnly] public bool countedAsFollowing;

    /// <summary>
    /// The full pump that last turned this worker away, so brushing past its entrance again is not a new
    /// attempt; cleared when a pump calls the worker in.
    /// </summary>
    [RuntimeOnly] public OilMachine? turnedAwayBy;

    // The stopping distance the worker follows the player at, kept for when a pump's call is undone.
    private float followingStoppingDistance;

    /// <summary>Raised the first time any worker touches the player.</summary>
    public static event Action? OnWorkerStartedToFollowPlayer
    {
        add => S.OnWorkerStartedToFollowPlayer += value;
        remove => S.OnWorkerStartedToFollowPlayer -= value;
    }

    /// <summary>Sends the worker towards <paramref name="t"/> (followed as it moves).</summary>
    public void SetTarget(Transform t) => currentTarget = t;

    public void SetStoppingDistance(float vl)
    {
        if (navAgent != null)
        {
            navAgent.StoppingDistance = vl;
        }
    }

    /// <summary>Sends the worker back to the player, at the distance it follows from.</summary>
    public void FollowPlayer()
    {
        var player = ThePlayer.Instance;
        if (player == null)
        {
            return;
        }
        currentTarget = player.Transform;
        SetStoppingDistance(followingStoppingDistance);
    }

    /// <summary>
    /// Adds the worker to the player's followers, once. Every worker counts as following from the start, so a
    /// restart rebuilds it even if it never arrived.
    /// </summary>
    public void CountAsFollowing()
    {
        if (countedAsFollowing)
        {
            return;
        }
        var player = ThePlayer.Instance;
        if (player == null)
        {
            Log.Warning($"[OilWorker] '{Name}' has no player in the scene to follow; it is not counted as following.");
            return;
        }
        countedAsFollowing = true;
        player.AddWorker(this);
    }

    protected override void OnFirstFrame()
    {
        // Read before any pump can call the worker: calls come in physics steps, after the first-frame calls.
        followingStoppingDistance = navAgent?.StoppingDistance ?? 0f;
        animator?.SetFloat(WalkOffset, RandomNumbers.Range(0f, MaxWalkOffset));
        CountAsFollowing();
    }

    protected override void OnFrame()
    {
        if (currentTarget != null && navAgent != null)
        {
            navAgent.Destination = currentTarget.Position;
        }
    }

    protected override void OnAfterFrame()
    {
        if (navAgent != null && animator != null)
        {
            AnimateWalk(navAgent, animator);
        }
    }

    /// <summary>Walks the figure's animation at the agent's pace, standing it still below a walking speed.</summary>
    public static void AnimateWalk(NavigationAgent agent, Animator animator)
    {
        float speed = agent.Velocity.Length();
        bool walking = speed > WalkingSpeed;
        animator.SetBool(Walk, walking);
        animator.Speed = walking && agent.Speed > 0f ? speed / agent.Speed : 1f;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (hasBeenCollectByPleyer || !other.CompareTag(Tags.Player))
        {
            return;
        }
        S.OnWorkerStartedToFollowPlayer?.Invoke();
        currentTarget = other.Transform;
        hasBeenCollectByPleyer = true;
    }

    private sealed class PerRuntime
    {
        public Action? OnWorkerStartedToFollowPlayer;
    }
}
