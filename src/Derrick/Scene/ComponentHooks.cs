/*
 * Works out by reflection which hooks a component class overrides and keeps the answer per type
 * for the life of the process. The Component constructor asks For once per instance, and Lifecycle
 * uses the flags to decide which lists a component joins and whether trigger or pause calls reach
 * it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Derrick;

/// <summary>Which per-frame hooks a component type overrides, so the runtime only calls those.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    PhysicsStep = 4,
    Triggers = 8,
    ApplicationPaused = 16,
}

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentHooks Compute(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, "OnFrame")) hooks |= ComponentHooks.Frame;
        if (Overrides(type, "OnAfterFrame")) hooks |= ComponentHooks.AfterFrame;
        if (Overrides(type, "OnPhysicsStep")) hooks |= ComponentHooks.PhysicsStep;
        if (Overrides(type, "OnTriggerEntered") || Overrides(type, "OnTriggerStaying") ||
            Overrides(type, "OnTriggerExited"))
        {
            hooks |= ComponentHooks.Triggers;
        }
        if (Overrides(type, "OnApplicationPaused")) hooks |= ComponentHooks.ApplicationPaused;
        return hooks;
    }

    private static bool Overrides(Type type, string methodName)
    {
        var method = type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
            methodName.StartsWith("OnTrigger", StringComparison.Ordinal) ? [typeof(Collider)] : methodName == "OnApplicationPaused" ? [typeof(bool)] : Type.EmptyTypes, null);
        // The override may sit in a class between the type and Component. Checking the base
        // definition rules out a method that merely hides the hook with new, which the virtual
        // call would not reach.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
