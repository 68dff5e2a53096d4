/*
 * Unifies slashes so path variants share one Resources cache key.
 */
namespace Zaz.Engine;

internal static class ResourcePath
{
    /// <summary>
    /// "\Voice\1\" becomes "Voice/1"; inner doubled slashes stay.
    /// </summary>
    public static string Normalise(string path) => path.Replace('\\', '/').Trim('/');
}
