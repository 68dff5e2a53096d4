using Zaz.Engine;

namespace Zaz.Client.Shell;

/// <summary>
/// One client's pictures of the resource folder "Sprites", by their own names, filled by the core at each load
/// of the scene. A missing picture is reported once. Kept in the stage's services, where images that name their
/// sprite find it.
/// </summary>
public sealed class SpriteTable(ILog log) : ISpriteLookup
{
    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    readonly HashSet<string> missing = new(StringComparer.Ordinal);

    /// <summary>Replaces the table with every picture of <paramref name="resources"/>' "Sprites", by the last part of its name.</summary>
    public void Load(Resources resources)
    {
        sprites.Clear();
        foreach (var sprite in resources.LoadAll<Sprite>("Sprites"))
        {
            var name = sprite.Name;
            var slash = name.LastIndexOf('/');
            if (slash >= 0) name = name[(slash + 1)..];
            sprites[name] = sprite;
        }
    }

    /// <summary>Adds or replaces one picture.</summary>
    public void Set(string name, Sprite sprite) => sprites[name] = sprite;

    public bool Remove(string name) => sprites.Remove(name);

    public Sprite? GetValueOrDefault(string name) => sprites.GetValueOrDefault(name);

    /// <summary>A picture of the table; a missing one is logged once and gives null.</summary>
    public Sprite? Get(string name)
    {
        if (sprites.TryGetValue(name, out var sprite)) return sprite;
        if (missing.Add(name)) log.Warn($"sprite '{name}' missing");
        return null;
    }

    Sprite? ISpriteLookup.Find(string name) => Get(name);
}

public static class SpriteTableExtensions
{
    /// <summary>The pictures of this component's client (an empty table for a component on no stage).</summary>
    public static SpriteTable Sprites(this Component component) =>
        component.Stage is { } stage ? stage.Sprites() : new SpriteTable(ConsoleLog.Shared);

    public static SpriteTable Sprites(this Stage stage)
    {
        if (stage.Services.Find<SpriteTable>() is { } table) return table;
        table = stage.Services.Set(new SpriteTable(stage.Log));
        stage.Services.Set<ISpriteLookup>(table);
        return table;
    }
}
