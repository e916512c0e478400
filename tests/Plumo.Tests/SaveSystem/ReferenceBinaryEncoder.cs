using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Serialization.Formatters.Binary;

namespace Plumo.Tests.SaveSystem;

/// <summary>
/// The platform's own binary object serializer, writing field-for-field look-alikes of the save record:
/// the yardstick for the store's hand-written binary files. The look-alikes are emitted into a library
/// that carries the save record's own class and library names, since the serializer writes declared field
/// types under their real names whatever a binder says.
/// </summary>
internal static class ReferenceBinaryEncoder
{
    private static readonly (Type Dict, Type Pair) LookAlikes = EmitLookAlikes();

    public static byte[] Encode(IEnumerable<(string Key, string? Value)> pairs)
    {
        var (dictType, pairType) = LookAlikes;
        var source = pairs.ToArray();
        var array = Array.CreateInstance(pairType, source.Length);
        for (int i = 0; i < source.Length; i++)
        {
            object pair = Activator.CreateInstance(pairType)!;
            pairType.GetField("Key")!.SetValue(pair, source[i].Key);
            pairType.GetField("Value")!.SetValue(pair, source[i].Value);
            array.SetValue(pair, i);
        }
        object dict = Activator.CreateInstance(dictType)!;
        dictType.GetField("Pairs")!.SetValue(dict, array);

        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, dict);
        return stream.ToArray();
    }

    private static (Type Dict, Type Pair) EmitLookAlikes()
    {
        var name = new AssemblyName("Plumo.Utils") { Version = new Version(0, 0, 0, 0), CultureName = "" };
        var module = AssemblyBuilder.DefineDynamicAssembly(name, AssemblyBuilderAccess.Run).DefineDynamicModule("Plumo.Utils");
        const TypeAttributes recordType = TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Serializable;

        var pair = module.DefineType("Plumo.Utils.StrKeyValuePair", recordType);
        pair.DefineField("Key", typeof(string), FieldAttributes.Public);
        pair.DefineField("Value", typeof(string), FieldAttributes.Public);
        pair.DefineDefaultConstructor(MethodAttributes.Public);
        var pairType = pair.CreateType();

        var dict = module.DefineType("Plumo.Utils.SerializableStrDict", recordType);
        dict.DefineField("Pairs", pairType.MakeArrayType(), FieldAttributes.Public);
        dict.DefineDefaultConstructor(MethodAttributes.Public);
        return (dict.CreateType(), pairType);
    }
}
