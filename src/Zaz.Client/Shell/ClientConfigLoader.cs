/*
 * Turns text settings from several sources into one ClientConfig without letting a bad entry stop
 * the start. Load passes the same config and problem list through each step: Apply walks a
 * source's keys, and TrySet finds the matching property by reflection and parses the text. The
 * server override follows the sources, and Validate comes last because it repairs what their
 * combined result left unusable. A key that no source sets keeps the default from ClientConfig.
 */
using System.Globalization;
using System.Reflection;
using Microsoft.Extensions.Configuration;

namespace Zaz.Client.Shell;

/// <summary>The loaded configuration and every problem met on the way (each one a readable line).</summary>
public sealed record ClientConfigResult(ClientConfig Config, IReadOnlyList<string> Problems);

/// <summary>
/// Reads <see cref="ClientConfig"/> through one configuration stack: its JSON file, then ZAZ_CLIENT_ environment
/// variables, then each "key=value" pair of --set, each later source winning; a server given on the command
/// line points the client at that one test server. A bad file, key or value is reported and skipped; the
/// rest still applies.
/// </summary>
public static class ClientConfigLoader
{
    public const string RelativePath = "assets/config/zaz-client.json";

    /// <summary>Environment variables with this prefix set keys too: ZAZ_CLIENT_TESTIP=10.0.0.5.</summary>
    public const string EnvironmentPrefix = "ZAZ_CLIENT_";

    /// <summary>
    /// Anchored to the program's folder, so the working directory at start does not matter.
    /// </summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, RelativePath);

    public static ClientConfigResult Load(IReadOnlyList<string> sets, string path, string? server = null)
    {
        var problems = new List<string>();
        var config = new ClientConfig();
        // Sources are applied in turn, not merged, so a list replaces the earlier list whole: with
        // "a" and "b" in the file, ZAZ_CLIENT_IP__1=c leaves only "c".
        Apply(config, ReadFile(path, problems), problems);
        Apply(config, new ConfigurationBuilder().AddEnvironmentVariables(EnvironmentPrefix).Build(), problems);
        var pairs = new List<KeyValuePair<string, string?>>();
        foreach (var pair in sets)
        {
            var at = pair.IndexOf('=');
            // Rejects both a missing '=' (-1) and an empty key (0). Only the first '=' splits, so
            // "Zone=a=b" sets Zone to "a=b".
            if (at <= 0) problems.Add($"--set needs key=value, not '{pair}'");
            else pairs.Add(new(pair[..at].Trim(), pair[(at + 1)..].Trim()));
        }
        Apply(config, new ConfigurationBuilder().AddInMemoryCollection(pairs).Build(), problems);
        if (server != null) SetServer(config, server, problems);
        Validate(config, problems);
        return new ClientConfigResult(config, problems);
    }

    static IConfiguration ReadFile(string path, List<string> problems)
    {
        try
        {
            // The full path resolves a relative path against the working directory; the builder
            // alone would use its own base path. A missing file throws here and is reported below.
            return new ConfigurationBuilder().AddJsonFile(Path.GetFullPath(path), optional: false, reloadOnChange: false).Build();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or FormatException or InvalidDataException)
        {
            // For malformed JSON the outer message mainly names the file, and the inner one says
            // what is wrong.
            var reason = e.InnerException is { } inner ? $"{e.Message} {inner.Message}" : e.Message;
            problems.Add($"cannot read the configuration file '{path}': {reason}; built-in values are used");
            // An empty configuration has no keys, so applying it changes nothing.
            return new ConfigurationBuilder().Build();
        }
    }

    /// <summary>Applies every key; a list (the file's JSON array) is applied as its items in order.</summary>
    static void Apply(ClientConfig config, IConfiguration source, List<string> problems)
    {
        foreach (var entry in source.GetChildren())
        {
            var items = entry.GetChildren().ToList();
            // Items are ordered by numeric index, so "10" follows "2", then joined with commas for
            // TrySet to split again. A null value or an empty array becomes empty text.
            var text = items.Count == 0
                ? entry.Value ?? ""
                : string.Join(",", items.OrderBy(i => int.TryParse(i.Key, out var n) ? n : int.MaxValue).Select(i => i.Value));
            var problem = TrySet(config, entry.Key, text);
            if (problem != null) problems.Add(problem);
        }
    }

    /// <summary>Sets one value from its text form (lists are comma-separated). Returns the problem, or null.</summary>
    public static string? TrySet(ClientConfig config, string key, string text)
    {
        var property = FindProperty(key);
        if (property == null) return $"unknown configuration key '{key}'";
        var type = property.PropertyType;
        // Null marks text that did not parse, or a property type without a branch here. The
        // property is written only after a successful parse, so a bad value leaves the earlier one
        // in place.
        object? value = null;
        // Any text suits a string, even empty. Numbers are read the invariant way: "1.5" is a
        // float on every machine and "1,5" is refused, as are NaN, infinities and whole numbers
        // beyond the int range.
        if (type == typeof(string)) value = text;
        else if (type == typeof(string[])) value = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        else if (type == typeof(bool) && bool.TryParse(text, out var b)) value = b;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) value = n;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) value = f;
        if (value == null) return $"configuration key '{property.Name}' needs a value of type {TypeName(type)}; kept {Shown(property, config)}";
        property.SetValue(config, value);
        return null;
    }

    static void SetServer(ClientConfig config, string host, List<string> problems)
    {
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            problems.Add($"--server: '{host}' is not a host name or address");
            return;
        }
        config.Test = true;
        config.TestIP = host;
    }

    static void Validate(ClientConfig config, List<string> problems)
    {
        var servers = config.IP.Where(ip => !string.IsNullOrWhiteSpace(ip)).ToArray();
        // Reached for instance by "--set IP=", which parses to an empty list. After this step IP
        // holds at least one entry that is not blank.
        if (servers.Length == 0)
        {
            problems.Add("configuration key 'IP' lists no server; 127.0.0.1 is used");
            servers = ["127.0.0.1"];
        }
        config.IP = servers;
        // Afterwards, Test being on guarantees that TestIP is not blank.
        if (config.Test && string.IsNullOrWhiteSpace(config.TestIP))
        {
            problems.Add("configuration key 'Test' is set but 'TestIP' is empty; the test switch is turned off");
            config.Test = false;
        }
    }

    /// <summary>
    /// The exact name is tried first, so properties differing only in case would stay
    /// distinguishable; the second lookup lets ZAZ_CLIENT_TESTIP reach TestIP.
    /// </summary>
    static PropertyInfo? FindProperty(string key) =>
        typeof(ClientConfig).GetProperty(key, BindingFlags.Public | BindingFlags.Instance)
        ?? typeof(ClientConfig).GetProperty(key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);

    static string Shown(PropertyInfo property, ClientConfig config)
    {
        // This text goes into a problem line, so a secret's value is withheld. Any new secret
        // property must be added to SecretKeys.
        if (ClientConfig.SecretKeys.Contains(property.Name)) return "the previous value";
        var value = property.GetValue(config);
        return value is string[] list ? "[" + string.Join(", ", list) + "]" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// The last case stands for float; a property of a new type needs a branch here and in TrySet.
    /// </summary>
    static string TypeName(Type type) =>
        type == typeof(string[]) ? "list of texts" : type == typeof(string) ? "text" : type == typeof(bool) ? "true/false" : type == typeof(int) ? "whole number" : "number";
}
