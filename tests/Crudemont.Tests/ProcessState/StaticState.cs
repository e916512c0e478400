using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Derrick;

namespace Crudemont.Tests.ProcessState;

/// <summary>
/// Finds the static state of our own assemblies that could change while a runtime runs: static fields that are not
/// read-only (events and settable auto-properties included) and read-only ones holding something changeable in
/// place (an array with elements, a collection that is not immutable or frozen).
/// </summary>
internal static class StaticState
{
    private static readonly string[] OurAssemblies =
    [
        "Derrick", "Derrick.Raylib", "Plumo.Utils", "Plumo.SaveSystem", "Plumo.Bank", "Plumo.Upgrades",
        "Plumo.Levels", "Plumo.Tutorials", "Plumo.Inputs", "Plumo.Characters", "Plumo.KPI", "Plumo.Crudemont",
        "Crudemont",
    ];

    private const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Every such field, as "Type.field", generic types closed over a fitting argument.</summary>
    public static List<string> Find()
    {
        var found = new List<string>();
        foreach (string name in OurAssemblies)
        {
            foreach (var declared in Assembly.Load(name).GetTypes())
            {
                if (IsCompilerGenerated(declared))
                {
                    continue;
                }
                var type = declared.IsGenericTypeDefinition ? Close(declared) : declared;
                foreach (var field in type.GetFields(StaticFields))
                {
                    if (CanChange(field))
                    {
                        found.Add($"{declared.FullName}.{field.Name}");
                    }
                }
            }
        }
        return found;
    }

    private static bool CanChange(FieldInfo field)
    {
        if (field.IsLiteral)
        {
            return false;
        }
        if (!field.IsInitOnly)
        {
            return true;
        }
        var type = field.FieldType;
        if (type.IsArray)
        {
            // An empty array has nothing to change.
            RuntimeHelpers.RunClassConstructor(field.DeclaringType!.TypeHandle);
            return field.GetValue(null) is not Array { Length: 0 };
        }
        bool collection = !type.IsInterface && (typeof(ICollection).IsAssignableFrom(type) ||
            type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));
        return collection && type.Namespace is not ("System.Collections.Immutable" or "System.Collections.Frozen");
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (var current = type; current != null; current = current.DeclaringType)
        {
            if (current.IsDefined(typeof(CompilerGeneratedAttribute)))
            {
                return true;
            }
        }
        return false;
    }

    // Each closed generic type has its own statics; one closed over a fitting test type stands for them all.
    private static Type Close(Type definition)
    {
        var arguments = definition.GetGenericArguments()
            .Select(parameter => Probes.First(probe => Fits(parameter, probe)))
            .ToArray();
        return definition.MakeGenericType(arguments);
    }

    private static bool Fits(Type parameter, Type probe) =>
        parameter.GetGenericParameterConstraints().All(c => c.IsAssignableFrom(probe)) &&
        (!parameter.GenericParameterAttributes.HasFlag(GenericParameterAttributes.DefaultConstructorConstraint) || probe.GetConstructor(Type.EmptyTypes) != null);

    private static readonly Type[] Probes = [typeof(ProbeComponent), typeof(ProbeAsset), typeof(object)];

    private sealed class ProbeComponent : Component
    {
    }

    private sealed class ProbeAsset : DataAsset
    {
    }
}
