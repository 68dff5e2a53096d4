using SkiaSharp;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Resources from the shipped assets/ folder. Sounds under Sounds/ are clips by their path below it
/// (Sounds/Voice/1/chi.ogg is "Voice/1/chi"); pictures are sprites and other files text assets, both by their
/// path below assets/ without the extension (config/zaz-client.json is "config/zaz-client").
/// The folder is indexed once, so a path built from outside input can only ever name a shipped file.
/// </summary>
public sealed class AssetFolderProvider : IResourceProvider
{
    public const string SoundsFolder = "Sounds";

    static readonly HashSet<string> SoundExtensions = new(StringComparer.OrdinalIgnoreCase) { ".ogg", ".wav", ".mp3", ".flac" };
    static readonly HashSet<string> PictureExtensions = new(StringComparer.OrdinalIgnoreCase) { ".png", ".jpg", ".jpeg", ".bmp", ".webp" };
    static readonly HashSet<string> SkippedExtensions = new(StringComparer.OrdinalIgnoreCase) { ".ttc", ".ttf", ".otf", ".tmp" };

    readonly Dictionary<string, string> sounds = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> pictures = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    readonly Dictionary<(string, Type), object?> loaded = new();
    readonly ILog log;

    public AssetFolderProvider(string folder, ILog? log = null)
    {
        this.log = log ?? ConsoleLog.Shared;
        Folder = Path.GetFullPath(folder);
        if (!Directory.Exists(Folder))
        {
            this.log.Warn($"assets folder {Folder} not found; no shipped sounds or files");
            return;
        }
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(Folder, file).Replace('\\', '/');
            string ext = Path.GetExtension(relative);
            string key = relative[..^ext.Length];
            if (SkippedExtensions.Contains(ext)) continue;
            if (SoundExtensions.Contains(ext))
            {
                // Sounds are named below the Sounds folder; one elsewhere keeps its full path.
                if (key.StartsWith(SoundsFolder + "/", StringComparison.Ordinal)) key = key[(SoundsFolder.Length + 1)..];
                // When "x.ogg" and "x.wav" both exist, the first in name order wins, the same on every run.
                if (!sounds.TryGetValue(key, out var had) || string.CompareOrdinal(file, had) < 0) sounds[key] = file;
            }
            else if (PictureExtensions.Contains(ext))
            {
                if (!pictures.TryGetValue(key, out var had) || string.CompareOrdinal(file, had) < 0) pictures[key] = file;
            }
            else if (!texts.TryGetValue(key, out var had) || string.CompareOrdinal(file, had) < 0)
            {
                texts[key] = file;
            }
        }
    }

    public string Folder { get; }

    public IReadOnlyCollection<string> SoundPaths => sounds.Keys;

    public object? Load(string path, Type type)
    {
        path = path.Replace('\\', '/').Trim('/');
        if (loaded.TryGetValue((path, type), out var cached)) return cached;
        object? found = null;
        if (type == typeof(AudioClip) && sounds.TryGetValue(path, out var sound))
            found = MakeClip(path, sound);
        else if (type == typeof(Sprite) && pictures.TryGetValue(path, out var picture))
            found = MakeSprite(path, picture);
        else if (type == typeof(TextAsset) && texts.TryGetValue(path, out var text))
            found = MakeText(path, text);
        loaded[(path, type)] = found;
        return found;
    }

    public IEnumerable<object> LoadAll(string folder, Type type)
    {
        string prefix = folder.Replace('\\', '/').Trim('/');
        if (prefix.Length > 0) prefix += "/";
        IEnumerable<string> keys =
            type == typeof(AudioClip) ? sounds.Keys
            : type == typeof(Sprite) ? pictures.Keys
            : type == typeof(TextAsset) ? texts.Keys
            : [];
        foreach (var key in keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToList())
            if (Load(key, type) is { } asset) yield return asset;
    }

    static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    static AudioClip MakeClip(string path, string file) =>
        AudioClip.FromFile(LastSegment(path), file, AudioFileInfo.LengthSeconds(file));

    Sprite? MakeSprite(string path, string file)
    {
        // Only the size is read here; the renderer decodes the pixels when the sprite is first drawn.
        using var codec = SKCodec.Create(file);
        if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0)
        {
            log.Warn($"picture {file} cannot be read; skipped");
            return null;
        }
        return Sprite.FromFile(LastSegment(path), file, codec.Info.Width, codec.Info.Height);
    }

    TextAsset? MakeText(string path, string file)
    {
        try
        {
            return new TextAsset(LastSegment(path), File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"file {file} cannot be read: {e.Message}");
            return null;
        }
    }
}
