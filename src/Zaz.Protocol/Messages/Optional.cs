/*
 * Lets message records write and read keys that may be absent: a PutIfSet given null returns the
 * object untouched so the call chain goes on, and a Find method turns a failed TryGet into null.
 */
namespace Zaz.Protocol.Messages;

/// <summary>Keys a message may leave out: null on our side means the key is absent on the wire.</summary>
internal static class Optional
{
    public static TypedObject PutIfSet(this TypedObject obj, string key, int? value) =>
        value is { } v ? obj.PutInt(key, v) : obj;

    public static TypedObject PutIfSet(this TypedObject obj, string key, float? value) =>
        value is { } v ? obj.PutFloat(key, v) : obj;

    public static TypedObject PutIfSet(this TypedObject obj, string key, bool? value) =>
        value is { } v ? obj.PutBool(key, v) : obj;

    /// <summary>
    /// Only null drops the key; an empty string is still written, which is why CardBalance turns an
    /// empty hint into null first.
    /// </summary>
    public static TypedObject PutIfSet(this TypedObject obj, string key, string? value) =>
        value is not null ? obj.PutUtfString(key, value) : obj;

    public static TypedObject PutIfSet(this TypedObject obj, string key, int[]? value) =>
        value is not null ? obj.PutIntArray(key, value) : obj;

    /// <summary>
    /// A stored 0 comes back as 0, so a caller's "?? -1" takes effect only when the read fails.
    /// </summary>
    public static int? FindInt(this TypedObject obj, string key) => obj.TryGetInt(key, out var v) ? v : null;

    public static float? FindFloat(this TypedObject obj, string key) => obj.TryGetFloat(key, out var v) ? v : null;

    public static bool? FindBool(this TypedObject obj, string key) => obj.TryGetBool(key, out var v) ? v : null;

    public static string? FindUtfString(this TypedObject obj, string key) => obj.TryGetUtfString(key, out var v) ? v : null;

    public static int[]? FindIntArray(this TypedObject obj, string key) => obj.TryGetIntArray(key, out var v) ? v : null;
}
