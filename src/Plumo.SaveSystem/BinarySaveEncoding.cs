using System.Formats.Nrbf;
using System.Globalization;
using System.Text;
using Plumo.Utils;

namespace Plumo.SaveSystem;

/// <summary>
/// The binary save file: a <see cref="SerializableStrDict"/> as a .NET remoting binary record graph, the
/// layout the platform's binary object serializer gives it. Written by hand and read with the safe record
/// decoder, so a crafted file can at worst be rejected, never run code.
/// </summary>
internal static class BinarySaveEncoding
{
    public const string LibraryName = "Plumo.Utils, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string DictClassName = "Plumo.Utils.SerializableStrDict";
    private const string PairClassName = "Plumo.Utils.StrKeyValuePair";
    private const string PairArrayClassName = PairClassName + "[]";
    private const string PairsMember = "Pairs";
    private const string KeyMember = "Key";
    private const string ValueMember = "Value";

    // The smallest a pair can take in a file: a back-reference record.
    private const int MinimumPairBytes = 5;

    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
    }

    private enum MemberType : byte
    {
        String = 1,
        Class = 4,
    }

    private const byte SingleDimensionArray = 0;

    public static byte[] Encode(SerializableStrDict dict)
    {
        var pairs = dict.Pairs ?? [];
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // Ids follow the reference layout: the root, its library, the array, every pair as the array lists
            // it, then each string as it is first met. A string met again is referenced, not repeated.
            const int rootId = 1;
            const int libraryId = 2;
            const int arrayId = 3;
            const int firstPairId = 4;
            int nextId = firstPairId + pairs.Length;
            var stringIds = new Dictionary<string, int>(ReferenceEqualityComparer.Instance);

            writer.Write((byte)RecordType.SerializedStreamHeader);
            writer.Write(rootId);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);

            writer.Write((byte)RecordType.BinaryLibrary);
            writer.Write(libraryId);
            writer.Write(LibraryName);

            writer.Write((byte)RecordType.ClassWithMembersAndTypes);
            writer.Write(rootId);
            writer.Write(DictClassName);
            writer.Write(1);
            writer.Write(PairsMember);
            writer.Write((byte)MemberType.Class);
            writer.Write(PairArrayClassName);
            writer.Write(libraryId);
            writer.Write(libraryId);
            WriteReference(writer, arrayId);

            writer.Write((byte)RecordType.BinaryArray);
            writer.Write(arrayId);
            writer.Write(SingleDimensionArray);
            writer.Write(1);
            writer.Write(pairs.Length);
            writer.Write((byte)MemberType.Class);
            writer.Write(PairClassName);
            writer.Write(libraryId);
            for (int i = 0; i < pairs.Length; i++)
            {
                WriteReference(writer, firstPairId + i);
            }

            for (int i = 0; i < pairs.Length; i++)
            {
                int pairId = firstPairId + i;
                if (i == 0)
                {
                    writer.Write((byte)RecordType.ClassWithMembersAndTypes);
                    writer.Write(pairId);
                    writer.Write(PairClassName);
                    writer.Write(2);
                    writer.Write(KeyMember);
                    writer.Write(ValueMember);
                    writer.Write((byte)MemberType.String);
                    writer.Write((byte)MemberType.String);
                    writer.Write(libraryId);
                }
                else
                {
                    // Later pairs share the first one's member layout.
                    writer.Write((byte)RecordType.ClassWithId);
                    writer.Write(pairId);
                    writer.Write(firstPairId);
                }
                WriteString(writer, pairs[i].Key, stringIds, ref nextId);
                WriteString(writer, pairs[i].Value, stringIds, ref nextId);
            }

            writer.Write((byte)RecordType.MessageEnd);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The record in <paramref name="bytes"/>. Throws <see cref="InvalidDataException"/> (wrapping the
    /// decoder's own failure where there is one) when they are not the save record graph or are cut short.
    /// A pair whose key or value is not a string is left out and described in <paramref name="dropped"/>.
    /// </summary>
    public static SerializableStrDict Decode(byte[] bytes, List<string>? dropped = null)
    {
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            root = NrbfDecoder.Decode(stream);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The decoder's failures are not one family: a string length of -1 comes out as an IOException.
            throw new InvalidDataException("The save file is not a readable binary record graph.", exception);
        }

        var dict = ExpectClass(root, DictClassName, [PairsMember]);
        var pairsRecord = Member(() => dict.GetArrayRecord(PairsMember));
        if (pairsRecord == null)
        {
            return new SerializableStrDict();
        }
        if (pairsRecord is not SZArrayRecord<SerializationRecord> pairArray || !IsOurs(pairArray.TypeName, PairArrayClassName))
        {
            throw new InvalidDataException($"The save file's {PairsMember} is {pairsRecord.TypeName.AssemblyQualifiedName}, not an array of pairs.");
        }
        if (pairArray.Length > bytes.Length / MinimumPairBytes)
        {
            throw new InvalidDataException($"The save file claims {pairArray.Length} pairs in {bytes.Length} bytes.");
        }

        var records = Member(() => pairArray.GetArray(allowNulls: true));
        var pairs = new List<StrKeyValuePair>(records.Length);
        for (int i = 0; i < records.Length; i++)
        {
            if (records[i] is not { } record)
            {
                continue;
            }
            var pair = ExpectClass(record, PairClassName, [KeyMember, ValueMember]);
            string? key = null;
            try
            {
                key = Member(() => pair.GetString(KeyMember));
                string? value = Member(() => pair.GetString(ValueMember));
                if (key != null)
                {
                    pairs.Add(new StrKeyValuePair(key, value ?? ""));
                }
            }
            catch (InvalidDataException)
            {
                dropped?.Add("pair " + i.ToString(CultureInfo.InvariantCulture)
                    + (key == null ? " (its key is not a string)" : " (\"" + key + "\" holds something other than a string)"));
            }
        }
        return new SerializableStrDict { Pairs = pairs.ToArray() };
    }

    private static void WriteReference(BinaryWriter writer, int id)
    {
        writer.Write((byte)RecordType.MemberReference);
        writer.Write(id);
    }

    // A null is written as the platform's serializer writes one, and reads back as an empty value.
    private static void WriteString(BinaryWriter writer, string? text, Dictionary<string, int> stringIds, ref int nextId)
    {
        if (text == null)
        {
            writer.Write((byte)RecordType.ObjectNull);
            return;
        }
        if (stringIds.TryGetValue(text, out int existing))
        {
            WriteReference(writer, existing);
            return;
        }
        int id = nextId++;
        stringIds.Add(text, id);
        writer.Write((byte)RecordType.BinaryObjectString);
        writer.Write(id);
        writer.Write(text);
    }

    private static ClassRecord ExpectClass(SerializationRecord record, string className, string[] memberNames)
    {
        if (record is not ClassRecord classRecord || !IsOurs(record.TypeName, className))
        {
            throw new InvalidDataException($"Expected a {className} in the save file, found {record.TypeName.AssemblyQualifiedName}.");
        }
        if (!classRecord.MemberNames.SequenceEqual(memberNames))
        {
            throw new InvalidDataException($"The save file's {className} has the members {string.Join(", ", classRecord.MemberNames)}.");
        }
        return classRecord;
    }

    private static bool IsOurs(System.Reflection.Metadata.TypeName typeName, string className) =>
        typeName.FullName == className && typeName.AssemblyName?.FullName == LibraryName;

    // The decoder reports a member of the wrong type, or one that refers to nothing, when it is read.
    private static T Member<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception exception) when (exception is not (InvalidDataException or OutOfMemoryException))
        {
            throw new InvalidDataException("A member of the save file has the wrong type or a broken reference.", exception);
        }
    }
}
