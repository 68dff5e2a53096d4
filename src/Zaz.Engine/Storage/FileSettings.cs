using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zaz.Engine;

/// <summary>
/// Settings kept as JSON in a folder. A save writes a temporary file and renames it over the old one, so a
/// crash leaves either the old or the new file, never half of one. A file that cannot be read is moved aside
/// (kept for inspection) and the store starts empty.
/// </summary>
public sealed class FileSettings : Settings
{
    public const string FileName = "settings.json";

    readonly ILog log;
    int failedAtChange = -1;
    bool keepOffFile;

    public FileSettings(string folder, ILog log)
    {
        this.log = log;
        FilePath = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The game still runs; the settings just live in memory until the folder can be written.
            log.Error($"settings folder {folder} cannot be made ({ex.Message}); settings are kept in memory");
            keepOffFile = true;
            return;
        }
        Load();
    }

    public string FilePath { get; }

    public override void Save()
    {
        // After a failure, wait for the next change rather than retrying (and logging) every frame.
        if (!IsDirty || failedAtChange == ChangeCount || keepOffFile) return;
        var temp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Serialise().WriteTo(writer);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            failedAtChange = -1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left dirty: the next change retries.
            failedAtChange = ChangeCount;
            log.Error($"settings could not be saved to {FilePath}: {ex.Message}");
        }
    }

    JsonObject Serialise()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i: ints[key] = i; break;
                case float f: floats[key] = f; break;
                case string s: strings[key] = s; break;
            }
        }
        return new JsonObject { ["int"] = ints, ["float"] = floats, ["string"] = strings };
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, node) in Section(root, "int")) Values[key] = node.GetValue<int>();
            foreach (var (key, node) in Section(root, "float")) Values[key] = node.GetValue<float>();
            foreach (var (key, node) in Section(root, "string")) Values[key] = node.GetValue<string>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable but maybe intact: never write over it; this run keeps its settings in memory.
            Values.Clear();
            keepOffFile = true;
            log.Error($"settings file {FilePath} could not be read ({ex.Message}); starting empty, kept in memory");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Values.Clear();
            MoveAside(ex.Message);
        }
    }

    static IEnumerable<(string, JsonNode)> Section(JsonObject root, string name)
    {
        if (!root.TryGetPropertyValue(name, out var section) || section == null) yield break;
        if (section is not JsonObject obj) throw new JsonException($"'{name}' is not an object");
        foreach (var (key, node) in obj)
            yield return (key, node ?? throw new JsonException($"'{name}.{key}' is null"));
    }

    void MoveAside(string reason)
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}-{n}";
        try
        {
            File.Move(FilePath, aside);
            log.Error($"settings file {FilePath} could not be read ({reason}); moved to {aside}, starting empty");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings file {FilePath} could not be read ({reason}) nor moved aside ({ex.Message}); starting empty");
        }
    }
}
