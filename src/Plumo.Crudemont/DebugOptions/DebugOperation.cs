using System.Reflection;

namespace Plumo.Crudemont.DebugOptions;

/// <summary>One operation a debug panel offers as a button: its name and what pressing it runs.</summary>
public sealed record DebugOperation(string Name, Action Run)
{
    /// <summary>
    /// The public operations of <paramref name="options"/> that take nothing and give nothing back, in the order
    /// its class declares them; operations that need an argument (such as a change notification) are not buttons.
    /// </summary>
    public static IReadOnlyList<DebugOperation> ListOf(object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var methods = options.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        Array.Sort(methods, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        var operations = new List<DebugOperation>();
        foreach (var method in methods)
        {
            if (!method.IsSpecialName && method.ReturnType == typeof(void) && method.GetParameters().Length == 0)
            {
                operations.Add(new DebugOperation(method.Name, method.CreateDelegate<Action>(options)));
            }
        }
        return operations;
    }
}
