/*
 * Sorts a field type into a ValueKind and gathers what that kind needs: an element type, an
 * integer range, or the authored fields by name. TypeShape.Of is the way in; it builds a shape on
 * the first request and takes it from a shared cache afterwards. The constructor classifies first,
 * because the kind decides which other properties are filled. A shape holds plain Types rather
 * than further shapes, so callers ask Of again for an element or a field, and a type that refers
 * to itself causes no endless recursion. TypeNames shares no state with this and only turns a Type
 * into text.
 */
using System.Collections.Frozen;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Derrick;

internal enum ValueKind
{
    /// <summary>
    /// Comes first so that it is the default value; Classify returns it for a type it rejects
    /// instead of throwing.
    /// </summary>
    Unsupported,
    Bool,
    Integer,
    Single,
    Double,
    Decimal,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Array,
    List,
    Nullable,
    Asset,
    Template,
    TemplateComponent,
    BoundEvent,
    Plain,
}

/// <summary>What content loading needs to know about a field type, worked out once per type.</summary>
internal sealed class TypeShape
{
    /// <summary>
    /// Threads racing on a new type may each build a shape, but one is stored and all of them get
    /// that one.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    private TypeShape(Type type)
    {
        Type = type;
        Kind = Classify(type, out var element);
        Element = element;
        // The guard is needed because IntegerRange throws for other types; their Min and Max stay
        // 0.
        if (Kind == ValueKind.Integer)
        {
            (Min, Max) = IntegerRange(type);
        }
        if (Kind is ValueKind.Plain or ValueKind.Asset)
        {
            var fields = AuthoredFieldRule.Fields(type);
            // Ordinal keys make lookups case-sensitive: "speed" does not find a field named Speed.
            var byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var field in fields)
            {
                // Most derived first, so a derived field hides a base one of the same name.
                byName.TryAdd(field.Name, field);
            }
            Fields = byName;
        }
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    /// <summary>Element type of arrays and lists, underlying type of nullables.</summary>
    public Type? Element { get; }

    /// <summary>
    /// Decimal holds both long.MinValue and ulong.MaxValue exactly, where a double would round
    /// them.
    /// </summary>
    public decimal Min { get; }

    public decimal Max { get; }

    /// <summary>
    /// Null unless the kind is Plain or Asset.
    /// </summary>
    public IReadOnlyDictionary<string, FieldInfo>? Fields { get; }

    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, static t => new TypeShape(t));

    /// <summary>
    /// The order matters: the vectors, List and Nullable live under System, which IsPlain rejects,
    /// and assets, scene objects and components must be caught before IsPlain could take them for
    /// plain classes.
    /// </summary>
    private static ValueKind Classify(Type type, out Type? element)
    {
        element = null;
        if (type == typeof(bool)) return ValueKind.Bool;
        if (type == typeof(float)) return ValueKind.Single;
        if (type == typeof(double)) return ValueKind.Double;
        if (type == typeof(decimal)) return ValueKind.Decimal;
        if (type == typeof(string)) return ValueKind.String;
        if (type.IsEnum) return ValueKind.Enum;
        // Bool, float and double have already returned, so what passes here is the eight integer
        // types that IntegerRange covers.
        if (type.IsPrimitive) return type == typeof(char) || type == typeof(nint) || type == typeof(nuint) ? ValueKind.Unsupported : ValueKind.Integer;
        if (type == typeof(Vector2)) return ValueKind.Vector2;
        if (type == typeof(Vector3)) return ValueKind.Vector3;
        if (type == typeof(Vector4)) return ValueKind.Vector4;
        if (type == typeof(Quaternion)) return ValueKind.Quaternion;
        if (type == typeof(Color)) return ValueKind.Color;
        if (type.IsArray)
        {
            element = type.GetElementType();
            // int[][] is a one-dimensional array whose element is int[], so it passes; int[,] has
            // rank 2 and does not.
            return type.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Unsupported;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            return ValueKind.List;
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            element = underlying;
            return ValueKind.Nullable;
        }
        if (typeof(DataAsset).IsAssignableFrom(type)) return ValueKind.Asset;
        if (type == typeof(SceneObject)) return ValueKind.Template;
        if (typeof(Component).IsAssignableFrom(type)) return ValueKind.TemplateComponent;
        if (typeof(BoundEventBase).IsAssignableFrom(type)) return type.IsAbstract ? ValueKind.Unsupported : ValueKind.BoundEvent;
        return IsPlain(type) ? ValueKind.Plain : ValueKind.Unsupported;
    }

    // Our own classes and structs made anew from a parameterless constructor; library types (collections,
    // delegates, engine objects) are not content.
    private static bool IsPlain(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.IsPointer || type.IsByRefLike || type.ContainsGenericParameters)
        {
            return false;
        }
        if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(Transform) || type == typeof(object))
        {
            return false;
        }
        // A type in the global namespace has a null namespace and passes. The dot in "System."
        // keeps a namespace such as "Systems" from matching.
        string ns = type.Namespace ?? "";
        if (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) || ns.StartsWith("Microsoft.", StringComparison.Ordinal))
        {
            return false;
        }
        // A struct can be made without declaring a constructor, so reflection may find none; a
        // class needs one, though it may be private.
        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    private static (decimal Min, decimal Max) IntegerRange(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        TypeCode.UInt64 => (ulong.MinValue, ulong.MaxValue),
        _ => throw new ArgumentException($"{type} is not an integer type."),
    };
}

/// <summary>Type names as a C# programmer writes them, for error messages.</summary>
internal static class TypeNames
{
    private static readonly FrozenDictionary<Type, string> Keywords = new Dictionary<Type, string>
    {
        [typeof(bool)] = "bool", [typeof(byte)] = "byte", [typeof(sbyte)] = "sbyte", [typeof(short)] = "short",
        [typeof(ushort)] = "ushort", [typeof(int)] = "int", [typeof(uint)] = "uint", [typeof(long)] = "long",
        [typeof(ulong)] = "ulong", [typeof(float)] = "float", [typeof(double)] = "double", [typeof(decimal)] = "decimal",
        [typeof(string)] = "string", [typeof(object)] = "object", [typeof(void)] = "void", [typeof(char)] = "char",
    }.ToFrozenDictionary();

    /// <summary>
    /// Recurses through element and argument types: Dictionary&lt;string, int?[]&gt; gives
    /// "string", then "int" plus "?" plus "[]", joined as "Dictionary&lt;string, int?[]&gt;".
    /// </summary>
    public static string Friendly(Type type)
    {
        if (Keywords.TryGetValue(type, out string? keyword)) return keyword;
        if (type.IsArray) return Friendly(type.GetElementType()!) + "[]";
        // Must precede the generic case, which would print int? as "Nullable<int>".
        if (Nullable.GetUnderlyingType(type) is { } underlying) return Friendly(underlying) + "?";
        if (!type.IsGenericType) return type.Name;
        var text = new StringBuilder();
        string name = type.Name;
        int tick = name.IndexOf('`');
        // Reflection names List<int> "List`1", so the name is cut at the tick. A type nested in a
        // generic one can be generic with no tick, and keeps its whole name.
        text.Append(tick < 0 ? name : name[..tick]).Append('<');
        var arguments = type.GetGenericArguments();
        for (int i = 0; i < arguments.Length; i++)
        {
            text.Append(i > 0 ? ", " : "").Append(Friendly(arguments[i]));
        }
        return text.Append('>').ToString();
    }
}
