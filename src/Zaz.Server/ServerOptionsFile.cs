using System.Text.Json;

namespace Zaz.Server;

/// <summary>
/// Reads the JSON config file over given defaults. Every key is optional; an unknown key or a value of the
/// wrong kind is an error rather than silently ignored, so a typo never goes unnoticed.
/// </summary>
internal static class ServerOptionsFile
{
    private static readonly JsonDocumentOptions Parsing = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static ServerOptions Read(string path, ServerOptions defaults)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ServerOptionsException($"config file {path}: cannot be read ({e.Message}).");
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Parsing);
        }
        catch (JsonException e)
        {
            throw new ServerOptionsException($"config file {path}: not valid JSON ({e.Message}).");
        }
        using (document)
        {
            try
            {
                return Apply(document.RootElement, defaults);
            }
            catch (ServerOptionsException e)
            {
                throw new ServerOptionsException($"config file {path}: {e.Message}");
            }
        }
    }

    private static ServerOptions Apply(JsonElement root, ServerOptions options)
    {
        foreach (var (key, value) in Properties(root, "the file"))
        {
            options = key switch
            {
                "address" => options with { Address = OptionValues.Address(key, String(key, value)) },
                "port" => options with { Port = OptionValues.Port(key, Whole(key, value)) },
                "httpPort" => options with { HttpPort = OptionValues.Port(key, Whole(key, value)) },
                "data" => options with { DataFolder = OptionValues.Text(key, String(key, value), allowEmpty: false) },
                "zone" => options with { Zone = OptionValues.Text(key, String(key, value), allowEmpty: false, maxLength: 64) },
                "game" => options with { Game = OptionValues.Whole(key, Whole(key, value), 1) },
                "bots" => options with { Bots = Bool(key, value) },
                "botDelay" => options with { BotDelay = OptionValues.Seconds(key, Number(key, value)) },
                "botThinkTime" => options with { BotThinkTime = OptionValues.Seconds(key, Number(key, value)) },
                "turnTimeout" => options with { TurnTimeout = OptionValues.Seconds(key, Number(key, value)) },
                "appInfo" => options with { AppInfo = AppInfo(value, options.AppInfo) },
                "roomCards" => options with { RoomCards = RoomCards(value, options.RoomCards) },
                "notices" => options with { Notices = Strings(key, value).Select(line => OptionValues.Text(key, line, allowEmpty: false, maxLength: 500)).ToArray() },
                "bannedAddresses" => options with { BannedAddresses = Strings(key, value).Select(a => OptionValues.Network(key, a)).ToArray() },
                "maxZoneSessions" => options with { MaxZoneSessions = OptionValues.Whole(key, Whole(key, value), 1) },
                "maxServerSessions" => options with { MaxServerSessions = OptionValues.Whole(key, Whole(key, value), 1) },
                "voiceRetentionHours" => options with { VoiceRetention = TimeSpan.FromHours(Hours(key, Number(key, value))) },
                "voiceMaxBytes" => options with { VoiceMaxBytes = OptionValues.Whole(key, Whole(key, value), 1024, 64 * 1024 * 1024) },
                _ => throw Unknown(key, "address, port, httpPort, data, zone, game, bots, botDelay, botThinkTime, turnTimeout, appInfo, roomCards, notices, bannedAddresses, maxZoneSessions, maxServerSessions, voiceRetentionHours, voiceMaxBytes"),
            };
        }
        return options;
    }

    private static AppInfoOptions AppInfo(JsonElement element, AppInfoOptions info)
    {
        foreach (var (key, value) in Properties(element, "appInfo"))
        {
            var name = "appInfo." + key;
            info = key switch
            {
                "version" => info with { Version = Version(name, Number(name, value)) },
                "apk" => info with { Apk = OptionValues.Text(name, String(name, value), allowEmpty: true) },
                "ipa" => info with { Ipa = OptionValues.Text(name, String(name, value), allowEmpty: true) },
                "close" => info with { Close = OptionValues.Text(name, String(name, value), allowEmpty: true) },
                "contacts" => info with { Contacts = OptionValues.Text(name, String(name, value), allowEmpty: true) },
                "pay" => info with { Pay = OptionValues.Text(name, String(name, value), allowEmpty: true) },
                "share" => info with { Share = OptionValues.Text(name, String(name, value), allowEmpty: true) },
                "voice" => info with { Voice = OptionValues.Text(name, String(name, value), allowEmpty: true) },
                _ => throw Unknown(name, "version, apk, ipa, close, contacts, pay, share, voice"),
            };
        }
        return info;
    }

    private static RoomCardOptions RoomCards(JsonElement element, RoomCardOptions cards)
    {
        foreach (var (key, value) in Properties(element, "roomCards"))
        {
            var name = "roomCards." + key;
            cards = key switch
            {
                "startingCards" => cards with { StartingCards = OptionValues.Whole(name, Whole(name, value), 0) },
                "costByRounds" => cards with { CostByRounds = Costs(name, value) },
                "packs" => cards with { Packs = Packs(name, value) },
                _ => throw Unknown(name, "startingCards, costByRounds, packs"),
            };
        }
        return cards;
    }

    private static Dictionary<int, int> Costs(string name, JsonElement element)
    {
        var costs = new Dictionary<int, int>();
        foreach (var (key, value) in Properties(element, name))
        {
            var rounds = OptionValues.Whole(name, OptionValues.ParseWhole($"{name} key", key), 1, 1000);
            costs[rounds] = OptionValues.Whole($"{name}.{key}", Whole($"{name}.{key}", value), 0);
        }
        return costs;
    }

    private static ShopPack[] Packs(string name, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array) throw Kind(name, "a list of packs");
        var packs = new List<ShopPack>();
        foreach (var item in element.EnumerateArray())
        {
            var at = $"{name}[{packs.Count}]";
            int? count = null, price = null;
            var discount = 100;
            foreach (var (key, value) in Properties(item, at))
            {
                switch (key)
                {
                    case "cards": count = OptionValues.Whole($"{at}.cards", Whole($"{at}.cards", value), 1); break;
                    case "price": price = OptionValues.Whole($"{at}.price", Whole($"{at}.price", value), 1); break;
                    case "discount": discount = OptionValues.Whole($"{at}.discount", Whole($"{at}.discount", value), 1, 100); break;
                    default: throw Unknown($"{at}.{key}", "cards, price (fen), discount (percent, 100 = none)");
                }
            }
            if (count is null || price is null) throw new ServerOptionsException($"{at}: needs both \"cards\" and \"price\".");
            packs.Add(new ShopPack(count.Value, price.Value, discount));
        }
        return [.. packs];
    }

    private static float Version(string name, double value) =>
        double.IsFinite(value) && value >= 0 && value <= 1_000_000
            ? (float)value
            : throw new ServerOptionsException($"{name}: {value} is not a version number.");

    private static double Hours(string name, double value) =>
        double.IsFinite(value) && value > 0 && value <= 24 * 365
            ? value
            : throw new ServerOptionsException($"{name}: {value} is not a number of hours from above 0 to {24 * 365}.");

    private static IEnumerable<(string Key, JsonElement Value)> Properties(JsonElement element, string name)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Kind(name, "an object { … }");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!seen.Add(property.Name)) throw new ServerOptionsException($"{name}: \"{property.Name}\" is given twice.");
            yield return (property.Name, property.Value);
        }
    }

    private static string String(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Kind(name, "a text in quotes");

    private static long Whole(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number) ? number : throw Kind(name, "a whole number");

    private static double Number(string name, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number ? value.GetDouble() : throw Kind(name, "a number");

    private static bool Bool(string name, JsonElement value) =>
        value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Kind(name, "true or false"),
        };

    private static IEnumerable<string> Strings(string name, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Kind(name, "a list of texts");
        return value.EnumerateArray().Select(item => String(name, item)).ToArray();
    }

    private static ServerOptionsException Kind(string name, string expected) => new($"{name}: must be {expected}.");

    private static ServerOptionsException Unknown(string name, string known) =>
        new($"unknown setting \"{name}\"; known here: {known}.");
}
