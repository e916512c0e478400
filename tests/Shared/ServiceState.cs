using System.Reflection;

namespace Derrick.Testing;

/// <summary>
/// Reaches a service's private per-runtime state (its nested state class, read through its <c>S</c> property),
/// for the few tests that put it in a condition no public call can reach (a log file whose disk filled up).
/// </summary>
internal static class ServiceState
{
    public static void Set(Type service, string field, object? value)
    {
        var state = service.GetProperty("S", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        state.GetType().GetField(field)!.SetValue(state, value);
    }

    public static object? Get(Type service, string field)
    {
        var state = service.GetProperty("S", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        return state.GetType().GetField(field)!.GetValue(state);
    }
}
