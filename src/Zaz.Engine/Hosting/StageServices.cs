namespace Zaz.Engine;

/// <summary>
/// The objects a host hands to everything on one stage, one per type: what behaviours would otherwise reach
/// through statics. They outlive a reload of the scene and are never shared between two stages.
/// </summary>
public sealed class StageServices
{
    readonly Dictionary<Type, object> services = [];

    /// <summary>Registers <paramref name="service"/> as the stage's <typeparamref name="T"/>, replacing any earlier one.</summary>
    public T Set<T>(T service) where T : class
    {
        services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));
        return service;
    }

    /// <summary>The stage's <typeparamref name="T"/>; made with its parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new() =>
        services.TryGetValue(typeof(T), out var found) ? (T)found : Set(new T());

    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Forgets <paramref name="service"/> if it is still the stage's <typeparamref name="T"/>.</summary>
    public void Remove<T>(T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var found) && ReferenceEquals(found, service)) services.Remove(typeof(T));
    }
}
