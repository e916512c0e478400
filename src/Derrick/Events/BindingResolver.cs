/*
 * Turns a binding's target, operation name and optional constant into a delegate that a bound
 * event can call directly. Resolve has Find choose a public void overload by reflection, then
 * wraps it as a plain Action, as the event's own delegate type, or as a ConstantCall holding the
 * constant. The result is a ResolvedCall, whose TargetExists the event checks before each call. A
 * binding that names no fitting operation fails with an ArgumentException that lists the overloads
 * found.
 */
using System.Reflection;
using System.Text;

namespace Derrick;

/// <summary>A binding turned into delegates once, so raising an event neither reflects nor allocates.</summary>
internal readonly struct ResolvedCall
{
    /// <summary>
    /// Resolve fills just one of the two delegates. The events with arguments try WithArguments
    /// first and fall back to WithoutArguments.
    /// </summary>
    public ResolvedCall(Component? component, Action? withoutArguments, Delegate? withArguments)
    {
        Component = component;
        WithoutArguments = withoutArguments;
        WithArguments = withArguments;
    }

    /// <summary>Set when the target is a component, whose existence is checked before each call.</summary>
    public Component? Component { get; }

    /// <summary>An operation taking nothing, or one taking the binding's constant argument.</summary>
    public Action? WithoutArguments { get; }

    /// <summary>An operation taking the event's own arguments (an Action of the event's argument types).</summary>
    public Delegate? WithArguments { get; }

    /// <summary>
    /// A null Component means the target is not a component but a data asset, which counts as
    /// existing. Only components get the existence check.
    /// </summary>
    public bool TargetExists => Component is null || Derrick.Component.Exists(Component);
}

/// <summary>Finds the operation a binding names and checks that it fits, with messages meant for content authors.</summary>
internal static class BindingResolver
{
    /// <summary>
    /// Null throws ArgumentNullException, and a target of another kind throws ArgumentException
    /// naming its type. Subclasses of either kind pass.
    /// </summary>
    public static void CheckTarget(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is not (Component or DataAsset))
        {
            throw new ArgumentException($"A bound event calls components or data assets; {target.GetType().Name} is neither.", nameof(target));
        }
    }

    /// <summary>
    /// IsPrimitive covers bool, char, the integer types, float and double, but not decimal or
    /// structs such as vectors.
    /// </summary>
    public static bool IsConstantKind(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || typeof(DataAsset).IsAssignableFrom(type);

    /// <summary>The operation to call; throws <see cref="ArgumentException"/> saying what would fit.</summary>
    public static MethodInfo Find(Type targetType, string operation, Type[] eventArguments, bool hasArgument, object? argument)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(operation);
        var named = new List<MethodInfo>();
        // Inherited public methods are included and static ones are not. Property setters are
        // found under their accessor name, such as set_Priority.
        foreach (var method in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // An open generic method is skipped because a binding holds no type arguments to close
            // it with.
            if (method.Name == operation && !method.IsGenericMethodDefinition)
            {
                named.Add(method);
            }
        }
        if (named.Count == 0)
        {
            bool hidden = targetType.GetMethod(operation, BindingFlags.Instance | BindingFlags.NonPublic) != null;
            throw new ArgumentException(hidden
                ? $"{targetType.Name}.{operation} is not public; bound events call public operations only."
                : $"{targetType.Name} has no public operation named '{operation}'.", nameof(operation));
        }

        if (hasArgument)
        {
            // A null constant has no type to check here; AcceptsConstant decides for each overload
            // whether null fits.
            if (argument != null && !IsConstantKind(argument.GetType()))
            {
                throw new ArgumentException($"A constant argument is a number, bool, enum, string or data asset, not {TypeNames.Friendly(argument.GetType())}.", nameof(argument));
            }
            foreach (var method in named)
            {
                var parameters = method.GetParameters();
                // With a constant the event's own arguments play no part, and the first overload
                // that accepts it wins. The return type must be void because the call is made
                // through an Action.
                if (method.ReturnType == typeof(void) && parameters.Length == 1 && AcceptsConstant(parameters[0].ParameterType, argument))
                {
                    return method;
                }
            }
            throw Mismatch(targetType, operation, named, $"one parameter that takes the constant {EventBinding.FormatArgument(argument)}" +
                (argument == null ? "" : $" ({TypeNames.Friendly(argument.GetType())})"));
        }

        MethodInfo? parameterless = null;
        foreach (var method in named)
        {
            if (method.ReturnType != typeof(void))
            {
                continue;
            }
            var parameters = method.GetParameters();
            // A match on the event's arguments returns at once, while a parameterless overload is
            // only remembered. So for an event of int, Set(int) beats Set() whichever reflection
            // lists first.
            if (eventArguments.Length > 0 && Fits(parameters, eventArguments))
            {
                return method;
            }
            if (parameters.Length == 0)
            {
                parameterless = method;
            }
        }
        if (parameterless != null)
        {
            return parameterless;
        }
        string wanted = eventArguments.Length == 0
            ? "no parameters, or one parameter and a constant argument"
            : $"parameters ({TypeList(eventArguments)}), or none";
        throw Mismatch(targetType, operation, named, wanted);
    }

    public static ResolvedCall Resolve(EventBinding binding, Type[] eventArguments, Type argumentsDelegate)
    {
        var target = binding.Target;
        var method = Find(target.GetType(), binding.Operation, eventArguments, binding.HasArgument, binding.Argument);
        var component = target as Component;
        var parameters = method.GetParameters();
        if (binding.HasArgument)
        {
            var parameterType = parameters[0].ParameterType;
            // The delegate is built from the parameter's type, not the constant's: a string
            // constant bound to an object parameter needs Action<object>. T is known only at run
            // time, hence the reflection here, which is paid once per resolve.
            var typed = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(parameterType), target, method);
            var constant = (ConstantCall)Activator.CreateInstance(typeof(ConstantCall<>).MakeGenericType(parameterType), typed, binding.Argument)!;
            return new ResolvedCall(component, constant.Invoke, null);
        }
        if (parameters.Length == 0)
        {
            return new ResolvedCall(component, (Action)Delegate.CreateDelegate(typeof(Action), target, method), null);
        }
        // Fits has already matched the parameters, so this binding holds even where the operation
        // takes a base type: an Action<string> can be bound to a method taking object.
        return new ResolvedCall(component, null, Delegate.CreateDelegate(argumentsDelegate, target, method));
    }

    /// <summary>
    /// Null fits reference types and nullable value types, so int? takes it and int does not. Other
    /// constants need the exact type or a base of it, with no numeric conversion: an int 3 does not
    /// fit a float parameter.
    /// </summary>
    private static bool AcceptsConstant(Type parameterType, object? argument) =>
        argument == null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) != null : parameterType.IsInstanceOfType(argument);

    // Value types must match exactly (a delegate cannot box); reference parameters may take a base type.
    private static bool Fits(ParameterInfo[] parameters, Type[] arguments)
    {
        if (parameters.Length != arguments.Length)
        {
            return false;
        }
        for (int i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i].ParameterType;
            // An int argument fits only an int parameter, not long or object, while a string
            // argument also fits object.
            bool fits = arguments[i].IsValueType ? parameter == arguments[i] : !parameter.IsValueType && parameter.IsAssignableFrom(arguments[i]);
            if (!fits || parameters[i].IsOut || parameter.IsByRef)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so that the throw stands in Find and the
    /// compiler sees that path end there.
    /// </summary>
    private static ArgumentException Mismatch(Type targetType, string operation, List<MethodInfo> found, string wanted)
    {
        var text = new StringBuilder();
        text.Append(targetType.Name).Append('.').Append(operation).Append(" does not fit: expected a void operation with ").Append(wanted).Append(", found ");
        for (int i = 0; i < found.Count; i++)
        {
            if (i > 0)
            {
                text.Append(" and ");
            }
            var method = found[i];
            text.Append(TypeNames.Friendly(method.ReturnType)).Append(' ').Append(operation).Append('(');
            var parameters = method.GetParameters();
            for (int p = 0; p < parameters.Length; p++)
            {
                text.Append(p > 0 ? ", " : "").Append(TypeNames.Friendly(parameters[p].ParameterType));
            }
            text.Append(')');
        }
        text.Append('.');
        return new ArgumentException(text.ToString(), nameof(operation));
    }

    private static string TypeList(Type[] types)
    {
        var names = new string[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            names[i] = TypeNames.Friendly(types[i]);
        }
        return string.Join(", ", names);
    }
}

/// <summary>Calls a one-parameter operation with the same constant each time, without boxing.</summary>
internal abstract class ConstantCall
{
    /// <summary>
    /// Without a type parameter here, Resolve can cast the object it created and take Invoke as a
    /// plain Action.
    /// </summary>
    public abstract void Invoke();
}

internal sealed class ConstantCall<T> : ConstantCall
{
    private readonly Action<T> operation;
    /// <summary>
    /// Stored already typed as the parameter, so a value-type constant is unboxed once, at
    /// construction.
    /// </summary>
    private readonly T argument;

    public ConstantCall(Action<T> operation, T argument)
    {
        this.operation = operation;
        this.argument = argument;
    }

    public override void Invoke() => operation(argument);
}
