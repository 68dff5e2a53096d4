/*
 * Builds the client's configuration in layers, each overwriting the one before: the values a new
 * ClientConfig starts with, the JSON file, then the command line in argument order. A final check
 * settles the server settings. Load drives the steps and hands one problems list through them; a
 * step that meets bad input adds a line there and loading goes on. JSON keys and --set keys both
 * resolve to ClientConfig properties by reflection, so property names are the configuration's key
 * names.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Zaz.Client;

/// <summary>The loaded configuration and every problem met on the way (each one a readable line).</summary>
public sealed record ClientConfigResult(ClientConfig Config, IReadOnlyList<string> Problems);

/// <summary>
/// Reads <see cref="ClientConfig"/> from its JSON file, then applies the command line: <c>--config file</c>
/// picks another file, <c>--server host</c> points the client at one test server, <c>--set key=value</c>
/// overrides one value. A bad file, key or value is reported and skipped; the rest still applies.
/// </summary>
public static class ClientConfigLoader
{
    public const string RelativePath = "assets/config/zaz-client.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, RelativePath);

    static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static ClientConfigResult Load(IReadOnlyList<string> args, string defaultPath)
    {
        var problems = new List<string>();
        var config = new ClientConfig();
        var path = defaultPath;
        // The file must be known before any override is applied, hence a pass of its own: "--set
        // A=1 --config b.json" reads b.json first, and A still ends as 1. With several --config
        // options the last name wins.
        for (var i = 0; i < args.Count; i++)
            if (args[i] == "--config")
            {
                if (i + 1 < args.Count) path = args[++i];
                else problems.Add("--config needs a file name");
            }

        ReadFile(config, path, problems);

        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--config":
                    // Steps over the file name, so that it is not itself taken for an option.
                    i++;
                    break;
                case "--server":
                    if (i + 1 < args.Count) SetServer(config, args[++i], problems);
                    else problems.Add("--server needs a host name or address");
                    break;
                case "--set":
                    if (i + 1 < args.Count) SetPair(config, args[++i], problems);
                    else problems.Add("--set needs key=value");
                    break;
            }
        }
        // Comes last, because the file or an option can empty the server list or switch Test on.
        Validate(config, problems);
        return new ClientConfigResult(config, problems);
    }

    static void ReadFile(ClientConfig config, string path, List<string> problems)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A missing file ends here too, as FileNotFoundException is an IOException. Nothing
            // has been set yet, so the options then apply over the starting values.
            problems.Add($"cannot read the configuration file '{path}': {e.Message}; built-in values are used");
            return;
        }
        ApplyJson(config, text, problems);
    }

    /// <summary>Applies every key of a JSON object; unknown keys and values of the wrong type are reported.</summary>
    public static void ApplyJson(ClientConfig config, string json, List<string> problems)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"the configuration file is not valid JSON ({e.Message}); built-in values are used");
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the configuration file must hold one JSON object; built-in values are used");
                return;
            }
            // Keys are applied in file order, so a key written twice keeps its last valid value.
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                var property = FindProperty(entry.Name);
                if (property == null)
                {
                    problems.Add($"unknown configuration key '{entry.Name}' ignored");
                    continue;
                }
                object? value;
                try
                {
                    value = entry.Value.Deserialize(property.PropertyType, JsonOptions);
                }
                catch (JsonException)
                {
                    // A wrong type, such as "5" in quotes for an int, throws; null sends it to the
                    // same report as a literal null.
                    value = null;
                }
                // && binds before ||, so this refuses a null value and also a list with a null
                // entry, such as ["a", null].
                if (value == null || value is string[] list && list.Any(s => s == null))
                {
                    problems.Add($"configuration key '{property.Name}' needs a value of type {TypeName(property.PropertyType)}; kept {Shown(property, config)}");
                    continue;
                }
                property.SetValue(config, value);
            }
        }
    }

    /// <summary>Sets one value from its text form (lists are comma-separated). Returns the problem, or null.</summary>
    public static string? TrySet(ClientConfig config, string key, string text)
    {
        var property = FindProperty(key);
        if (property == null) return $"unknown configuration key '{key}'";
        var type = property.PropertyType;
        object? value = null;
        // Text is taken as it is, even empty. A list drops blank entries: "a, ,b" gives a and b,
        // and an empty text gives an empty list. Numbers are read alike under any system language;
        // an int out of range, a NaN or an infinity leaves value null and is reported below.
        if (type == typeof(string)) value = text;
        else if (type == typeof(string[])) value = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        else if (type == typeof(bool) && bool.TryParse(text, out var b)) value = b;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) value = n;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) value = f;
        if (value == null) return $"configuration key '{property.Name}' needs a value of type {TypeName(type)}";
        property.SetValue(config, value);
        return null;
    }

    static void SetPair(ClientConfig config, string pair, List<string> problems)
    {
        // Only the first '=' splits, so "k=a=b" sets k to "a=b".
        var at = pair.IndexOf('=');
        // -1 means there is no '=', and 0 means the key before it is empty.
        if (at <= 0)
        {
            problems.Add("--set needs key=value (no '=' found)");
            return;
        }
        var problem = TrySet(config, pair[..at].Trim(), pair[(at + 1)..].Trim());
        if (problem != null) problems.Add(problem);
    }

    static void SetServer(ClientConfig config, string host, List<string> problems)
    {
        // Takes a bare host only: an empty text, or one with a port such as "host:80", is Unknown
        // and changes nothing.
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            problems.Add($"--server: '{host}' is not a host name or address");
            return;
        }
        // Both are set together, since Validate turns Test off when TestIP is blank.
        config.Test = true;
        config.TestIP = host;
    }

    static void Validate(ClientConfig config, List<string> problems)
    {
        // Blank entries are dropped, so ["", "a"] becomes ["a"]; after this step IP holds at least
        // one entry that is not blank.
        var servers = config.IP.Where(ip => !string.IsNullOrWhiteSpace(ip)).ToArray();
        if (servers.Length == 0)
        {
            problems.Add("configuration key 'IP' lists no server; 127.0.0.1 is used");
            servers = ["127.0.0.1"];
        }
        config.IP = servers;
        if (config.Test && string.IsNullOrWhiteSpace(config.TestIP))
        {
            problems.Add("configuration key 'Test' is set but 'TestIP' is empty; the test switch is turned off");
            config.Test = false;
        }
    }

    /// <summary>
    /// The exact spelling is tried first and case is ignored only after that, so "ip" still finds
    /// IP.
    /// </summary>
    static PropertyInfo? FindProperty(string key) =>
        typeof(ClientConfig).GetProperty(key, BindingFlags.Public | BindingFlags.Instance)
        ?? typeof(ClientConfig).GetProperty(key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);

    static string Shown(PropertyInfo property, ClientConfig config)
    {
        // The result goes into a problem line, so the value of a key listed in SecretKeys is left
        // out.
        if (ClientConfig.SecretKeys.Contains(property.Name)) return "the previous value";
        var value = property.GetValue(config);
        return value is string[] list ? "[" + string.Join(", ", list) + "]" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
    }

    static string TypeName(Type type) =>
        type == typeof(string[]) ? "list of texts" : type == typeof(string) ? "text" : type == typeof(bool) ? "true/false" : type == typeof(int) ? "whole number" : "number";
}
