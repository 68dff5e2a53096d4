namespace Zaz.Engine;

/// <summary>Window templates by name ("Windows/" + window name): builders of detached element trees.</summary>
public sealed class Templates(ILog log)
{
    readonly Dictionary<string, Func<Element>> builders = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => builders.Keys;

    public void Register(string name, Func<Element> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Builds a new detached tree from the template; null (logged) when there is no such template.</summary>
    public Element? Instantiate(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            log.Error($"no template named '{name}'");
            return null;
        }
        try
        {
            return build();
        }
        catch (Exception ex)
        {
            log.Error($"template '{name}' failed to build: {ex}");
            return null;
        }
    }
}
