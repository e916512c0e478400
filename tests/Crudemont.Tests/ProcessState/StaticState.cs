using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Derrick;

namespace Crudemont.Tests.ProcessState;

/// <summary>
/// Finds the static state of our own assemblies that can change while a runtime runs: static fields that are
/// not read-only (events and settable auto-properties included) and read-only collections.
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

    /// <summary>Every type with such state, generic ones closed over a fitting argument, each with its fields.</summary>
    public static List<(Type Owner, FieldInfo[] Fields)> Find()
    {
        var found = new List<(Type, FieldInfo[])>();
        foreach (string name in OurAssemblies)
        {
            var assembly = Assembly.Load(name);
            // What an assembly registers, it registers from its module initializer.
            RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
            foreach (var declared in assembly.GetTypes())
            {
                if (IsCompilerGenerated(declared))
                {
                    continue;
                }
                var type = declared.IsGenericTypeDefinition ? Close(declared) : declared;
                var fields = type.GetFields(StaticFields).Where(CanChange).ToArray();
                if (fields.Length > 0)
                {
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                    found.Add((type, fields));
                }
            }
        }
        return found;
    }

    /// <summary>A comparable picture of a field's value: the value itself, or for references what kind and how many.</summary>
    public static string Describe(FieldInfo field)
    {
        object? value = field.GetValue(null);
        return value switch
        {
            null => "null",
            Delegate handler => $"handlers: {handler.GetInvocationList().Length}",
            string text => $"\"{text}\"",
            // Arrays count what they hold, not how far they have grown.
            Array array => $"{value.GetType().Name} holding {array.Cast<object?>().Count(item => item != null)}",
            ICollection collection => $"{value.GetType().Name} of {collection.Count}",
            _ when value.GetType().IsValueType => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
            _ => value.GetType().Name,
        };
    }

    private static bool CanChange(FieldInfo field)
    {
        if (field.IsLiteral || field.IsDefined(typeof(KeptAcrossRuntimesAttribute)) || IsEmptyArray(field))
        {
            return false;
        }
        if (!field.IsInitOnly)
        {
            return true;
        }
        var type = field.FieldType;
        return type.IsArray || (!type.IsInterface && (typeof(ICollection).IsAssignableFrom(type) ||
            type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))));
    }

    private static bool IsEmptyArray(FieldInfo field) =>
        field.IsInitOnly && field.FieldType.IsArray && field.GetValue(null) is Array { Length: 0 };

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
            .Select(parameter => Probes.First(probe => parameter.GetGenericParameterConstraints().All(c => c.IsAssignableFrom(probe))))
            .ToArray();
        return definition.MakeGenericType(arguments);
    }

    private static readonly Type[] Probes = [typeof(ProbeComponent), typeof(ProbeAsset), typeof(object)];

    private sealed class ProbeComponent : Component
    {
    }

    private sealed class ProbeAsset : DataAsset
    {
    }
}
