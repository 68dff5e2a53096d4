using System.Reflection;
using System.Text;
using Zaz.Protocol.Catalog;

namespace Zaz.Protocol;

/// <summary>
/// The catalog's command names and keys, found by their UTF-8 bytes, so that decoding a known key hands out
/// the one shared string instead of building a new one for every message. Fixed at start: what a peer sends
/// never adds to it.
/// </summary>
internal static class KnownStrings
{
    /// <summary>Longer byte runs are never looked up; no catalog name comes close.</summary>
    public const int MaxBytes = 32;

    private static readonly int Mask;
    private static readonly Slot[] Table = Build(out Mask);

    /// <summary>The shared string spelt by <paramref name="utf8"/>, or null when it is not in the catalog.</summary>
    public static string? Find(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length is 0 or > MaxBytes) return null;
        for (var i = Hash(utf8) & Mask; ; i = (i + 1) & Mask)
        {
            var slot = Table[i];
            if (slot.Utf8 is null) return null;
            if (utf8.SequenceEqual(slot.Utf8)) return slot.Value;
        }
    }

    /// <summary>Every string the table holds, for tests.</summary>
    internal static IEnumerable<string> All => Table.Where(s => s.Utf8 is not null).Select(s => s.Value);

    private static Slot[] Build(out int mask)
    {
        var names = CatalogNames().Where(n => n.Length > 0 && Encoding.UTF8.GetByteCount(n) <= MaxBytes).Distinct().ToArray();
        // At most a quarter full, so a miss (a nickname, a value) ends after a probe or two.
        var size = 64;
        while (size < names.Length * 4) size *= 2;
        mask = size - 1;
        var table = new Slot[size];
        foreach (var name in names)
        {
            var utf8 = Encoding.UTF8.GetBytes(name);
            var i = Hash(utf8) & mask;
            while (table[i].Utf8 is not null) i = (i + 1) & mask;
            table[i] = new Slot(utf8, string.Intern(name));
        }
        return table;
    }

    private static IEnumerable<string> CatalogNames() =>
        typeof(GameKeys).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(GameKeys).Namespace && t.IsAbstract && t.IsSealed)
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    // FNV-1a: a handful of bytes per name, and no state to seed.
    private static int Hash(ReadOnlySpan<byte> utf8)
    {
        var hash = 2166136261u;
        foreach (var b in utf8) hash = (hash ^ b) * 16777619u;
        return (int)(hash ^ (hash >> 15));
    }

    private readonly record struct Slot(byte[] Utf8, string Value);
}
