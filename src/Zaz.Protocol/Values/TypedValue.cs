namespace Zaz.Protocol;

/// <summary>
/// One stored value. Numbers live in <see cref="Bits"/> so that ints, longs, floats and bools are not boxed;
/// strings, arrays and objects live in <see cref="Reference"/>.
/// </summary>
internal readonly struct TypedValue
{
    public readonly TypedKind Kind;
    public readonly long Bits;
    public readonly object? Reference;

    private TypedValue(TypedKind kind, long bits, object? reference)
    {
        Kind = kind;
        Bits = bits;
        Reference = reference;
    }

    public static TypedValue OfInt(int value) => new(TypedKind.Int, value, null);
    public static TypedValue OfLong(long value) => new(TypedKind.Long, value, null);
    public static TypedValue OfFloat(float value) => new(TypedKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static TypedValue OfBool(bool value) => new(TypedKind.Bool, value ? 1 : 0, null);
    public static TypedValue OfReference(TypedKind kind, object value) => new(kind, 0, value);

    public int AsInt => (int)Bits;
    public float AsFloat => BitConverter.Int32BitsToSingle((int)Bits);
    public bool AsBool => Bits != 0;
}

/// <summary>One key and its value, as the object keeps them.</summary>
internal readonly struct TypedEntry
{
    public readonly string Key;
    public readonly TypedValue Value;

    public TypedEntry(string key, TypedValue value)
    {
        Key = key;
        Value = value;
    }

    public void Deconstruct(out string key, out TypedValue value)
    {
        key = Key;
        value = Value;
    }
}
