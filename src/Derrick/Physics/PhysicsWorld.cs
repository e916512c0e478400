namespace Derrick;

/// <summary>The physics world of the running scenes: bodies, trigger contacts and casts.</summary>
public static class PhysicsWorld
{
    internal static void Simulate(float step)
    {
    }

    internal static void Reset()
    {
    }
}
