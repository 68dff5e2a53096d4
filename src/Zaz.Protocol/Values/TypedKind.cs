namespace Zaz.Protocol;

/// <summary>
/// The kind of a value in a <see cref="TypedObject"/>. The numbers are the wire tags, so they never change.
/// </summary>
public enum TypedKind : byte
{
    /// <summary>No value: the key is absent.</summary>
    None = 0,
    Int = 1,
    Long = 2,
    Float = 3,
    Bool = 4,
    UtfString = 5,
    IntArray = 6,
    BoolArray = 7,
    UtfStringArray = 8,
    ObjectArray = 9,
    Object = 10,
}
