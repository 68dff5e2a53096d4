namespace Zaz.Engine;

/// <summary>A stage's pictures by name, for images that name their sprite before they are on a stage.</summary>
public interface ISpriteLookup
{
    /// <summary>The picture of this name; null (and reported by the lookup) when there is none.</summary>
    Sprite? Find(string name);
}
