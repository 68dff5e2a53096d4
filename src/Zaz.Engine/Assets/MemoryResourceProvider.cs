/*
 * Keeps objects registered in code in lists keyed by normalised path, and answers lookups by
 * testing each object against the requested type.
 */
namespace Zaz.Engine;

/// <summary>Resources registered in code, e.g. drawn sprites or generated sounds.</summary>
public sealed class MemoryResourceProvider : IResourceProvider
{
    readonly Dictionary<string, List<object>> assets = new(StringComparer.Ordinal);

    /// <summary>Adds a resource; several resources of different types may share a path.</summary>
    public MemoryResourceProvider Add(string path, object asset)
    {
        path = ResourcePath.Normalise(path);
        if (!assets.TryGetValue(path, out var list)) assets[path] = list = new List<object>();
        // An asset of exactly the same runtime type replaces the earlier one; where several types
        // fit a request, Load returns the earliest added.
        list.RemoveAll(a => a.GetType() == asset.GetType());
        list.Add(asset);
        return this;
    }

    public object? Load(string path, Type type) =>
        assets.TryGetValue(ResourcePath.Normalise(path), out var list) ? list.FirstOrDefault(type.IsInstanceOfType) : null;

    public IEnumerable<object> LoadAll(string folder, Type type)
    {
        var prefix = ResourcePath.Normalise(folder);
        // The slash keeps folder "ui" from matching "uikit/a"; an empty folder leaves the prefix
        // empty, which matches every path.
        if (prefix.Length > 0) prefix += "/";
        return assets.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .SelectMany(kv => kv.Value.Where(type.IsInstanceOfType));
    }
}
