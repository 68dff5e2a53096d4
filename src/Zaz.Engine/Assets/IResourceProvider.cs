namespace Zaz.Engine;

/// <summary>A source of resources by path ("Sprites/headnull", "Voice/1/3"), without file extension.</summary>
public interface IResourceProvider
{
    /// <summary>The resource of this type at the path, or null.</summary>
    object? Load(string path, Type type);

    /// <summary>Every resource of this type inside the folder (and its subfolders).</summary>
    IEnumerable<object> LoadAll(string folder, Type type);
}
