namespace Zaz.Engine;

/// <summary>Loads resources by path from the plugged-in providers (first that has it wins), caching each answer.</summary>
public sealed class Resources(ILog log)
{
    readonly List<IResourceProvider> providers = new();
    readonly Dictionary<(string, Type), object?> cache = new();
    readonly HashSet<(string, Type)> reportedMissing = new();

    public void AddProvider(IResourceProvider provider)
    {
        providers.Add(provider);
        cache.Clear();
        reportedMissing.Clear();
    }

    /// <summary>The resource, or null (logged once per path) when no provider has it.</summary>
    public T? Load<T>(string path) where T : class
    {
        var key = (ResourcePath.Normalise(path), typeof(T));
        if (!cache.TryGetValue(key, out var found))
        {
            foreach (var provider in providers)
                if ((found = provider.Load(key.Item1, typeof(T))) != null) break;
            cache[key] = found;
        }
        if (found == null && reportedMissing.Add(key)) log.Warn($"resource missing: {typeof(T).Name} '{path}'");
        return found as T;
    }

    /// <summary>Every resource of the type in the folder, across providers.</summary>
    public T[] LoadAll<T>(string folder) where T : class =>
        providers.SelectMany(p => p.LoadAll(folder, typeof(T))).OfType<T>().ToArray();
}
