/*
 * Stores only bytes: text is encoded as UTF-8 on construction and decoded anew at each read of
 * Text.
 */
namespace Zaz.Engine;

/// <summary>A text or byte resource.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public TextAsset(string name, string text) : this(name, System.Text.Encoding.UTF8.GetBytes(text)) { }

    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}
