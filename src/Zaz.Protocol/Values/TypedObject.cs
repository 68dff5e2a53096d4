using System.Diagnostics.CodeAnalysis;

namespace Zaz.Protocol;

/// <summary>
/// The key–value object every command carries. Keys keep their insertion order; putting an existing key
/// replaces its value in place (the key keeps its position, the kind may change).
/// </summary>
/// <remarks>
/// Reading never throws for a missing key or a value of another kind: the plain getters return the kind's
/// default (0, 0L, 0f, false, "", an empty array, or null for an object) and the TryGet forms return false.
/// There is no conversion between kinds: an int stored under "id" is not found by <see cref="GetLong"/>.
/// Strings and arrays are stored by reference, as given. The object is not thread-safe; sending encodes it at
/// once, so changing it after a send does not change what goes out.
/// </remarks>
public sealed partial class TypedObject
{
    // Entries live in one array in insertion order. Almost every object of the game has fewer keys than
    // this, and a scan over them costs less than hashing the key; larger ones get an index beside the array.
    internal const int IndexThreshold = 16;
    private const int FirstCapacity = 4;

    private TypedEntry[] _entries = [];
    private int _count;
    private Dictionary<string, int>? _index;

    public TypedObject()
    {
    }

    /// <summary>An empty object with room for <paramref name="capacity"/> keys before it grows.</summary>
    public TypedObject(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (capacity > 0) _entries = new TypedEntry[capacity];
    }

    public int Count => _count;

    /// <summary>The keys in insertion order.</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            for (var i = 0; i < _count; i++) yield return _entries[i].Key;
        }
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    /// <summary>The kind stored under <paramref name="key"/>, or <see cref="TypedKind.None"/> when absent.</summary>
    public TypedKind KindOf(string key) => Find(key, out var value) ? value.Kind : TypedKind.None;

    public bool Remove(string key)
    {
        var at = IndexOf(key);
        if (at < 0) return false;
        _count--;
        Array.Copy(_entries, at + 1, _entries, at, _count - at);
        _entries[_count] = default;
        _index = null;
        if (_count > IndexThreshold) BuildIndex();
        return true;
    }

    public TypedObject PutInt(string key, int value) => Store(key, TypedValue.OfInt(value));
    public TypedObject PutLong(string key, long value) => Store(key, TypedValue.OfLong(value));
    public TypedObject PutFloat(string key, float value) => Store(key, TypedValue.OfFloat(value));
    public TypedObject PutBool(string key, bool value) => Store(key, TypedValue.OfBool(value));
    public TypedObject PutUtfString(string key, string value) => StoreReference(key, TypedKind.UtfString, value);
    public TypedObject PutIntArray(string key, int[] value) => StoreReference(key, TypedKind.IntArray, value);
    public TypedObject PutBoolArray(string key, bool[] value) => StoreReference(key, TypedKind.BoolArray, value);
    public TypedObject PutUtfStringArray(string key, string[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (Array.IndexOf(value, null) >= 0)
            throw new ArgumentException("A string array may not contain null.", nameof(value));
        return StoreReference(key, TypedKind.UtfStringArray, value);
    }
    public TypedObject PutObjectArray(string key, TypedObject[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (Array.IndexOf(value, null) >= 0)
            throw new ArgumentException("An object array may not contain null.", nameof(value));
        return StoreReference(key, TypedKind.ObjectArray, value);
    }
    public TypedObject PutObject(string key, TypedObject value) => StoreReference(key, TypedKind.Object, value);

    public int GetInt(string key) => TryGetInt(key, out var v) ? v : 0;
    public long GetLong(string key) => TryGetLong(key, out var v) ? v : 0L;
    public float GetFloat(string key) => TryGetFloat(key, out var v) ? v : 0f;
    public bool GetBool(string key) => TryGetBool(key, out var v) && v;
    public string GetUtfString(string key) => TryGetUtfString(key, out var v) ? v : "";
    public int[] GetIntArray(string key) => TryGetIntArray(key, out var v) ? v : [];
    public bool[] GetBoolArray(string key) => TryGetBoolArray(key, out var v) ? v : [];
    public string[] GetUtfStringArray(string key) => TryGetUtfStringArray(key, out var v) ? v : [];
    public TypedObject[] GetObjectArray(string key) => TryGetObjectArray(key, out var v) ? v : [];
    public TypedObject? GetObject(string key) => TryGetObject(key, out var v) ? v : null;

    public bool TryGetInt(string key, out int value)
    {
        var found = Find(key, TypedKind.Int, out var stored);
        value = found ? stored.AsInt : 0;
        return found;
    }

    public bool TryGetLong(string key, out long value)
    {
        var found = Find(key, TypedKind.Long, out var stored);
        value = found ? stored.Bits : 0L;
        return found;
    }

    public bool TryGetFloat(string key, out float value)
    {
        var found = Find(key, TypedKind.Float, out var stored);
        value = found ? stored.AsFloat : 0f;
        return found;
    }

    public bool TryGetBool(string key, out bool value)
    {
        var found = Find(key, TypedKind.Bool, out var stored);
        value = found && stored.AsBool;
        return found;
    }

    public bool TryGetUtfString(string key, [NotNullWhen(true)] out string? value) => FindReference(key, TypedKind.UtfString, out value);
    public bool TryGetIntArray(string key, [NotNullWhen(true)] out int[]? value) => FindReference(key, TypedKind.IntArray, out value);
    public bool TryGetBoolArray(string key, [NotNullWhen(true)] out bool[]? value) => FindReference(key, TypedKind.BoolArray, out value);
    public bool TryGetUtfStringArray(string key, [NotNullWhen(true)] out string[]? value) => FindReference(key, TypedKind.UtfStringArray, out value);
    public bool TryGetObjectArray(string key, [NotNullWhen(true)] out TypedObject[]? value) => FindReference(key, TypedKind.ObjectArray, out value);
    public bool TryGetObject(string key, [NotNullWhen(true)] out TypedObject? value) => FindReference(key, TypedKind.Object, out value);

    /// <summary>The entries in insertion order, valid until the object changes.</summary>
    internal ReadOnlySpan<TypedEntry> Entries => _entries.AsSpan(0, _count);

    /// <summary>Adds a decoded entry; false when the key is already present.</summary>
    internal bool TryAddDecoded(string key, TypedValue value)
    {
        if (IndexOf(key) >= 0) return false;
        Append(key, value);
        return true;
    }

    private TypedObject StoreReference(string key, TypedKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Store(key, TypedValue.OfReference(kind, value));
    }

    private TypedObject Store(string key, TypedValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var at = IndexOf(key);
        if (at >= 0) _entries[at] = new TypedEntry(_entries[at].Key, value);
        else Append(key, value);
        return this;
    }

    private void Append(string key, TypedValue value)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, Math.Max(FirstCapacity, _count * 2));
        _entries[_count] = new TypedEntry(key, value);
        if (_index is not null) _index[key] = _count;
        _count++;
        if (_index is null && _count > IndexThreshold) BuildIndex();
    }

    private void BuildIndex()
    {
        _index = new Dictionary<string, int>(_count * 2, StringComparer.Ordinal);
        for (var i = 0; i < _count; i++) _index[_entries[i].Key] = i;
    }

    private int IndexOf(string key)
    {
        if (_index is not null) return _index.TryGetValue(key, out var at) ? at : -1;
        var entries = _entries.AsSpan(0, _count);
        for (var i = 0; i < entries.Length; i++)
        {
            // Keys from the catalog and from the decoder's known keys are the same instances, so most hits
            // are settled by the reference test before any character is compared.
            var candidate = entries[i].Key;
            if (ReferenceEquals(candidate, key) || string.Equals(candidate, key)) return i;
        }
        return -1;
    }

    private bool Find(string key, out TypedValue value)
    {
        var at = IndexOf(key);
        value = at >= 0 ? _entries[at].Value : default;
        return at >= 0;
    }

    private bool Find(string key, TypedKind kind, out TypedValue value) => Find(key, out value) && value.Kind == kind;

    private bool FindReference<T>(string key, TypedKind kind, [NotNullWhen(true)] out T? value) where T : class
    {
        value = Find(key, kind, out var stored) ? (T)stored.Reference! : null;
        return value is not null;
    }
}
