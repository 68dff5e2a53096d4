/*
 * Encodes and decodes objects by mutual recursion: Write calls WriteValue for each entry and Read
 * calls ReadValue, and these call back with depth + 1 for an object or an array of objects. The
 * kind byte selects the branch on both sides, so a kind needs a matching case in each. The writer
 * or reader is passed by ref through the whole recursion, and decoding must consume the parts in
 * exactly the order they were written.
 */
namespace Zaz.Protocol;

/// <summary>
/// The wire form of a <see cref="TypedObject"/>: a count of entries, then per entry its key (string), its
/// kind tag (one byte, <see cref="TypedKind"/>) and its value. Ints and longs are zigzag varints, floats four
/// bytes little-endian, bools one byte 0 or 1, strings a varint byte length and UTF-8, arrays a varint count
/// and their elements, objects recursively.
/// </summary>
internal static class TypedObjectCodec
{
    // Key length byte + tag byte + at least one byte of value.
    private const int MinEntryBytes = 3;

    public static void Write(ref WireWriter writer, TypedObject obj, int depth = 1)
    {
        // Checked on entry, before this object's count goes out. An object that contains itself
        // would otherwise recurse without end; with the default limit of 32 it stops here at depth
        // 33.
        if (depth > writer.Limits.MaxDepth)
            throw new ProtocolException($"cannot send objects nested deeper than {writer.Limits.MaxDepth} (is an object inside itself?)");
        writer.WriteCount(obj.Count);
        foreach (var (key, value) in obj.Entries)
        {
            // An int 5 under "id" becomes 02 69 64 for the key, then the tag byte, then 0A, the
            // zigzag varint of 5.
            writer.WriteString(key);
            writer.WriteByte((byte)value.Kind);
            WriteValue(ref writer, value, depth);
        }
    }

    public static TypedObject Read(ref WireReader reader, int depth = 1)
    {
        if (depth > reader.Limits.MaxDepth) throw reader.Error($"objects nested deeper than {reader.Limits.MaxDepth}");
        // The argument is the fewest bytes an entry can take, reached by an empty key with a
        // one-byte value such as a bool. It bounds a claimed count before that count sizes the
        // object: 10 remaining bytes have room for 3 entries at most.
        var count = reader.ReadCount(MinEntryBytes);
        var obj = new TypedObject(count);
        for (var i = 0; i < count; i++)
        {
            var key = reader.ReadName();
            var value = ReadValue(ref reader, depth);
            // A repeated key is refused, not replaced as the Put methods would do, so the object
            // holds exactly count entries on return.
            if (!obj.TryAddDecoded(key, value)) throw reader.Error($"key \"{key}\" appears twice");
        }
        return obj;
    }

    private static void WriteValue(ref WireWriter writer, TypedValue value, int depth)
    {
        switch (value.Kind)
        {
            case TypedKind.Int: writer.WriteInt32(value.AsInt); break;
            case TypedKind.Long: writer.WriteInt64(value.Bits); break;
            case TypedKind.Float: writer.WriteFloat(value.AsFloat); break;
            case TypedKind.Bool: writer.WriteBool(value.AsBool); break;
            case TypedKind.UtfString: writer.WriteString((string)value.Reference!); break;
            // An array is its count and then bare elements, with no tag per element: 1 and -1 go
            // out as 02 02 01, the count and two zigzag varints.
            case TypedKind.IntArray:
                var ints = (int[])value.Reference!;
                writer.WriteCount(ints.Length);
                foreach (var item in ints) writer.WriteInt32(item);
                break;
            case TypedKind.BoolArray:
                var bools = (bool[])value.Reference!;
                writer.WriteCount(bools.Length);
                foreach (var item in bools) writer.WriteBool(item);
                break;
            case TypedKind.UtfStringArray:
                var strings = (string[])value.Reference!;
                writer.WriteCount(strings.Length);
                foreach (var item in strings) writer.WriteString(item);
                break;
            case TypedKind.ObjectArray:
                var objects = (TypedObject[])value.Reference!;
                writer.WriteCount(objects.Length);
                // Each element is one level deeper than the object holding the array; the array
                // itself adds no level.
                foreach (var item in objects) Write(ref writer, item, depth + 1);
                break;
            case TypedKind.Object: Write(ref writer, (TypedObject)value.Reference!, depth + 1); break;
            default: throw new ProtocolException($"cannot send a value of kind {value.Kind}");
        }
    }

    private static TypedValue ReadValue(ref WireReader reader, int depth)
    {
        var tag = reader.ReadByte();
        switch ((TypedKind)tag)
        {
            case TypedKind.Int: return TypedValue.OfInt(reader.ReadInt32());
            case TypedKind.Long: return TypedValue.OfLong(reader.ReadInt64());
            case TypedKind.Float: return TypedValue.OfFloat(reader.ReadFloat());
            case TypedKind.Bool: return TypedValue.OfBool(reader.ReadBool());
            case TypedKind.UtfString: return TypedValue.OfReference(TypedKind.UtfString, reader.ReadName());
            case TypedKind.IntArray:
                // One byte is the least an element takes: a small varint here, a bool or the
                // length byte of an empty string in the cases below.
                var ints = new int[reader.ReadCount(1)];
                for (var i = 0; i < ints.Length; i++) ints[i] = reader.ReadInt32();
                return TypedValue.OfReference(TypedKind.IntArray, ints);
            case TypedKind.BoolArray:
                var bools = new bool[reader.ReadCount(1)];
                for (var i = 0; i < bools.Length; i++) bools[i] = reader.ReadBool();
                return TypedValue.OfReference(TypedKind.BoolArray, bools);
            case TypedKind.UtfStringArray:
                var strings = new string[reader.ReadCount(1)];
                for (var i = 0; i < strings.Length; i++) strings[i] = reader.ReadName();
                return TypedValue.OfReference(TypedKind.UtfStringArray, strings);
            case TypedKind.ObjectArray:
                // An empty object is a lone zero count, so one byte is the least for an element
                // here too.
                var objects = new TypedObject[reader.ReadCount(1)];
                for (var i = 0; i < objects.Length; i++) objects[i] = Read(ref reader, depth + 1);
                return TypedValue.OfReference(TypedKind.ObjectArray, objects);
            case TypedKind.Object: return TypedValue.OfReference(TypedKind.Object, Read(ref reader, depth + 1));
            default: throw reader.Error($"unknown value tag {tag}");
        }
    }
}
