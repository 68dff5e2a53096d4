/*
 * Compares two objects by walking their entries in step and recursing through nested objects and
 * object arrays. The depth counter passes through all three private methods and bounds the
 * recursion.
 */
namespace Zaz.Protocol;

public sealed partial class TypedObject
{
    /// <summary>
    /// True when both objects hold the same keys in the same order with equal values of the same kinds,
    /// compared deeply. Floats compare by their bits, so NaN equals NaN and 0f differs from -0f.
    /// </summary>
    public bool ContentEquals(TypedObject? other) => other is not null && ContentEquals(this, other, depth: 0);

    private static bool ContentEquals(TypedObject a, TypedObject b, int depth)
    {
        // The same instance is equal at any depth. Otherwise nesting past 64 counts as unequal, so
        // a cyclic pair ends with false instead of overflowing the stack.
        if (ReferenceEquals(a, b)) return true;
        if (a.Count != b.Count || depth > 64) return false;
        var left = a.Entries;
        var right = b.Entries;
        for (var i = 0; i < left.Length; i++)
        {
            // Entries are matched by position, not looked up by key: {a: 1, b: 2} differs from {b:
            // 2, a: 1}.
            if (left[i].Key != right[i].Key) return false;
            if (!ValueEquals(left[i].Value, right[i].Value, depth)) return false;
        }
        return true;
    }

    private static bool ValueEquals(TypedValue a, TypedValue b, int depth)
    {
        // An Int 5 and a Long 5 are unequal although their numbers match. This check also makes
        // the casts below valid for both sides.
        if (a.Kind != b.Kind) return false;
        return a.Kind switch
        {
            TypedKind.Int or TypedKind.Long or TypedKind.Float or TypedKind.Bool => a.Bits == b.Bits,
            TypedKind.UtfString => (string)a.Reference! == (string)b.Reference!,
            TypedKind.IntArray => ((int[])a.Reference!).AsSpan().SequenceEqual((int[])b.Reference!),
            TypedKind.BoolArray => ((bool[])a.Reference!).AsSpan().SequenceEqual((bool[])b.Reference!),
            TypedKind.UtfStringArray => ((string[])a.Reference!).SequenceEqual((string[])b.Reference!, StringComparer.Ordinal),
            TypedKind.ObjectArray => ObjectArraysEqual((TypedObject[])a.Reference!, (TypedObject[])b.Reference!, depth),
            TypedKind.Object => ContentEquals((TypedObject)a.Reference!, (TypedObject)b.Reference!, depth + 1),
            _ => false,
        };
    }

    private static bool ObjectArraysEqual(TypedObject[] a, TypedObject[] b, int depth)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (!ContentEquals(a[i], b[i], depth + 1)) return false;
        return true;
    }
}
