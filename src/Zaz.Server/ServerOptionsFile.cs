/*
 * Turns configuration sources into a ServerOptions. Read, ReadEnvironment and ReadPairs each build
 * an IConfiguration and pass it through Applied to Apply, which walks the top-level keys and
 * copies the options once for each key. A source changes only the keys it names, so layers are
 * stacked by passing one call's result as the next call's defaults, and the later layer wins. The
 * small readers at the end (Leaf, Whole, Number, Bool, Strings) check the shape of a value, while
 * OptionValues checks its range. Every refusal is a ServerOptionsException that names the key, and
 * Applied adds the source.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Zaz.Protocol.Discovery;

namespace Zaz.Server;

/// <summary>
/// Applies configuration keys (the JSON options file, ZAZ_SERVER_ environment variables, --set KEY=VALUE) over
/// given defaults. Every key is optional; an unknown key or an unusable value is an error rather than silently
/// ignored, so a typo never goes unnoticed. Keys match without regard to case, as configuration keys do.
/// </summary>
internal static class ServerOptionsFile
{
    /// <summary>Environment variables with this prefix set keys too: ZAZ_SERVER_PORT, ZAZ_SERVER_APPINFO__VOICE.</summary>
    public const string EnvironmentPrefix = "ZAZ_SERVER_";

    /// <summary>The JSON options file over <paramref name="defaults"/>; comments and trailing commas are fine.</summary>
    public static ServerOptions Read(string path, ServerOptions defaults)
    {
        IConfiguration file;
        try
        {
            // GetFullPath resolves a relative path against the current directory; AddJsonFile on
            // its own would start from the application's base directory. A missing file throws
            // because it is not optional.
            file = new ConfigurationBuilder().AddJsonFile(Path.GetFullPath(path), optional: false, reloadOnChange: false).Build();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException or ArgumentException)
        {
            // Missing files, denied access and malformed JSON become the one exception type that
            // callers handle as a bad setting.
            throw new ServerOptionsException($"config file {path}: cannot be read ({Reason(e)}).");
        }
        return Applied(file, defaults, $"config file {path}: ");
    }

    /// <summary>The ZAZ_SERVER_ environment variables over <paramref name="defaults"/>.</summary>
    public static ServerOptions ReadEnvironment(ServerOptions defaults) =>
        Applied(new ConfigurationBuilder().AddEnvironmentVariables(EnvironmentPrefix).Build(), defaults, $"environment {EnvironmentPrefix}…: ");

    /// <summary>"KEY=VALUE" pairs over <paramref name="defaults"/>; "appInfo.voice" and "appInfo:voice" name the same key.</summary>
    public static ServerOptions ReadPairs(IReadOnlyList<string> pairs, ServerOptions defaults) =>
        pairs.Count == 0 ? defaults : Applied(new ConfigurationBuilder().AddInMemoryCollection(pairs.Select(Pair)).Build(), defaults, "--set ");

    /// <summary>
    /// Puts the source in front of the message, giving for example "config file a.json: port: 70000
    /// is not a port; …". Only errors thrown while Apply runs get the prefix, so lists must be
    /// evaluated before Apply returns.
    /// </summary>
    static ServerOptions Applied(IConfiguration source, ServerOptions defaults, string where)
    {
        try
        {
            return Apply(source, defaults);
        }
        catch (ServerOptionsException e)
        {
            throw new ServerOptionsException(where + e.Message);
        }
    }

    /// <summary>
    /// The JSON provider's outer message says only which file failed to load; the inner exception
    /// tells what is wrong in it, so both are joined.
    /// </summary>
    static string Reason(Exception e) => e.InnerException is { } inner ? $"{e.Message} {inner.Message}" : e.Message;

    /// <summary>
    /// Runs while ReadPairs builds its configuration, before Applied is entered, so its error has
    /// to carry "--set" itself.
    /// </summary>
    static KeyValuePair<string, string?> Pair(string pair)
    {
        // Splits at the first "=" only, so a value may contain more of them, as base64 padding
        // does. A position of 0 means an empty key and -1 means no "=" at all; both are refused.
        var at = pair.IndexOf('=', StringComparison.Ordinal);
        if (at <= 0) throw new ServerOptionsException($"--set: \"{pair}\" is not KEY=VALUE (for example appInfo.voice=http://host:9934).");
        // Dots become colons, the configuration's own separator, in the key alone; the value keeps
        // its dots and its blanks.
        return new(pair[..at].Trim().Replace('.', ':'), pair[(at + 1)..]);
    }

    /// <summary>
    /// Applies each top-level key to a fresh copy of the record, so the caller's defaults stay
    /// untouched even when a later key is refused. Apart from the two groups, which build on the
    /// current AppInfo and RoomCards, a key replaces the former value whole: a new notices list
    /// drops the old lines.
    /// </summary>
    public static ServerOptions Apply(IConfiguration root, ServerOptions options)
    {
        foreach (var section in root.GetChildren())
        {
            var key = Name(section);
            // The arms must be spelled in lower case, as the key is lowered before the match. A
            // new setting needs an arm here and its name in the list of the last arm. An empty
            // botDelay gives null while "0" gives a zero delay, and an empty weChatApiHost skips
            // the Host check, which would refuse it. Arms that use Whole stop at int's maximum
            // even where the property is a long.
            options = section.Key.ToLowerInvariant() switch
            {
                "address" => options with { Address = OptionValues.Address(key, Leaf(section)) },
                "port" => options with { Port = OptionValues.Port(key, Whole(section)) },
                "httpport" => options with { HttpPort = OptionValues.Port(key, Whole(section)) },
                "data" => options with { DataFolder = OptionValues.Text(key, Leaf(section), allowEmpty: false) },
                "zone" => options with { Zone = OptionValues.Text(key, Leaf(section), allowEmpty: false, maxLength: 64) },
                "game" => options with { Game = OptionValues.Whole(key, Whole(section), 1) },
                "bots" => options with { Bots = Bool(section) },
                // Null (or empty): seats that wait for friends are never filled by the server itself.
                "botdelay" => options with { BotDelay = Leaf(section).Length == 0 ? null : OptionValues.Seconds(key, Number(section)) },
                "botthinktime" => options with { BotThinkTime = OptionValues.Seconds(key, Number(section)) },
                "turntimeout" => options with { TurnTimeout = OptionValues.Seconds(key, Number(section)) },
                "lan" => options with { Lan = Bool(section) },
                "lanname" => options with { LanName = OptionValues.Text(key, Leaf(section), allowEmpty: false, maxLength: ServerAnnouncement.MaxNameLength) },
                "lanport" => options with { LanPort = OptionValues.Whole(key, Whole(section), 1, 65535) },
                "lanaddress" => options with { LanAddress = OptionValues.Address(key, Leaf(section)) },
                "appinfo" => options with { AppInfo = AppInfo(section, options.AppInfo) },
                "roomcards" => options with { RoomCards = RoomCards(section, options.RoomCards) },
                "notices" => options with { Notices = Strings(section).Select(line => OptionValues.Text(key, line, allowEmpty: false, maxLength: 500)).ToArray() },
                "bannedaddresses" => options with { BannedAddresses = Strings(section).Select(a => OptionValues.Network(key, a)).ToArray() },
                "maxzonesessions" => options with { MaxZoneSessions = OptionValues.Whole(key, Whole(section), 1) },
                "maxserversessions" => options with { MaxServerSessions = OptionValues.Whole(key, Whole(section), 1) },
                "voiceretentionhours" => options with { VoiceRetention = TimeSpan.FromHours(Hours(key, Number(section))) },
                "testidentities" => options with { TestIdentities = Bool(section) },
                "wechatapihost" => options with { WeChatApiHost = Leaf(section) is { Length: > 0 } host ? OptionValues.Host(key, host) : "" },
                "maxunsignedperaddress" => options with { MaxUnsignedPerAddress = OptionValues.Whole(key, Whole(section), 1) },
                "maxsignedinperaddress" => options with { MaxSignedInPerAddress = OptionValues.Whole(key, Whole(section), 1) },
                "handshaketimeout" => options with { HandshakeTimeout = OptionValues.Seconds(key, Number(section)) },
                "signintimeout" => options with { SignInTimeout = OptionValues.Seconds(key, Number(section)) },
                "newaccountsperaddressperhour" => options with { NewAccountsPerAddressPerHour = OptionValues.Whole(key, Whole(section), 1) },
                "passwordtriesperminute" => options with { PasswordTriesPerMinute = OptionValues.Whole(key, Whole(section), 1) },
                "passwordtriesperaddressperminute" => options with { PasswordTriesPerAddressPerMinute = OptionValues.Whole(key, Whole(section), 1) },
                "talkpersecond" => options with { TalkPerSecond = OptionValues.Whole(key, Whole(section), 1) },
                "voiceuploadsperminute" => options with { VoiceUploadsPerMinute = OptionValues.Whole(key, Whole(section), 1) },
                "voicebytesperhour" => options with { VoiceBytesPerHour = OptionValues.Whole(key, Whole(section), 1024) },
                "voicefoldermaxbytes" => options with { VoiceFolderMaxBytes = OptionValues.Long(key, Whole(section), 64 * 1024) },
                "voiceticketkey" => options with { VoiceTicketKey = OptionValues.Base64Key(key, Leaf(section)) },
                "voicemaxbytes" => options with { VoiceMaxBytes = OptionValues.Whole(key, Whole(section), 1024, 64 * 1024 * 1024) },
                _ => throw Unknown(key, "address, port, httpPort, data, zone, game, bots, botDelay, botThinkTime, turnTimeout, lan, lanName, lanPort, lanAddress, appInfo, roomCards, notices, bannedAddresses, maxZoneSessions, maxServerSessions, testIdentities, weChatApiHost, maxUnsignedPerAddress, maxSignedInPerAddress, handshakeTimeout, signInTimeout, newAccountsPerAddressPerHour, passwordTriesPerMinute, passwordTriesPerAddressPerMinute, talkPerSecond, voiceUploadsPerMinute, voiceBytesPerHour, voiceFolderMaxBytes, voiceTicketKey, voiceRetentionHours, voiceMaxBytes"),
            };
        }
        return options;
    }

    /// <summary>
    /// Starts from the info of the earlier layer, so setting only appInfo.voice leaves the version
    /// and the other texts as they were. The texts may be empty, which lets a later layer clear
    /// one.
    /// </summary>
    static AppInfoOptions AppInfo(IConfigurationSection group, AppInfoOptions info)
    {
        foreach (var section in Children(group))
        {
            var name = Name(section);
            info = section.Key.ToLowerInvariant() switch
            {
                "version" => info with { Version = Version(name, Number(section)) },
                "apk" => info with { Apk = OptionValues.Text(name, Leaf(section), allowEmpty: true) },
                "ipa" => info with { Ipa = OptionValues.Text(name, Leaf(section), allowEmpty: true) },
                "close" => info with { Close = OptionValues.Text(name, Leaf(section), allowEmpty: true) },
                "contacts" => info with { Contacts = OptionValues.Text(name, Leaf(section), allowEmpty: true) },
                "pay" => info with { Pay = OptionValues.Text(name, Leaf(section), allowEmpty: true) },
                "share" => info with { Share = OptionValues.Text(name, Leaf(section), allowEmpty: true) },
                "voice" => info with { Voice = OptionValues.Text(name, Leaf(section), allowEmpty: true) },
                _ => throw Unknown(name, "version, apk, ipa, close, contacts, pay, share, voice"),
            };
        }
        return info;
    }

    /// <summary>
    /// Keys left out keep their earlier value, but costByRounds and packs are each replaced as a
    /// whole.
    /// </summary>
    static RoomCardOptions RoomCards(IConfigurationSection group, RoomCardOptions cards)
    {
        foreach (var section in Children(group))
        {
            var name = Name(section);
            cards = section.Key.ToLowerInvariant() switch
            {
                "startingcards" => cards with { StartingCards = OptionValues.Whole(name, Whole(section), 0) },
                "costbyrounds" => cards with { CostByRounds = Costs(section) },
                "packs" => cards with { Packs = Packs(section) },
                _ => throw Unknown(name, "startingCards, costByRounds, packs"),
            };
        }
        return cards;
    }

    /// <summary>
    /// Builds a new price table instead of merging: { "8": 3 } leaves only rooms of 8 rounds with a
    /// price, and CostOf(16) then returns null.
    /// </summary>
    static Dictionary<int, int> Costs(IConfigurationSection group)
    {
        var name = Name(group);
        var costs = new Dictionary<int, int>();
        foreach (var section in Children(group))
        {
            // Here the key is data too, the number of rounds, so it is parsed and held to 1 to
            // 1000. "roomCards.costByRounds key" in the message tells a bad key from a bad cost.
            var rounds = OptionValues.Whole(name, OptionValues.ParseWhole($"{name} key", section.Key), 1, 1000);
            // A cost of 0 is allowed and makes rooms of that length free; a negative one is
            // refused.
            costs[rounds] = OptionValues.Whole(Name(section), Whole(section), 0);
        }
        return costs;
    }

    /// <summary>
    /// Reads the shop's packs in list order. Each entry needs cards and price, both at least 1;
    /// discount is a percentage from 1 to 100 and may be left out.
    /// </summary>
    static ShopPack[] Packs(IConfigurationSection group)
    {
        var name = Name(group);
        var packs = new List<ShopPack>();
        foreach (var item in Items(group))
        {
            // Counts the packs accepted so far, so the first entry is "roomCards.packs[0]" in
            // messages. With keys 0 and 5 from the environment, the second is still called [1].
            var at = $"{name}[{packs.Count}]";
            // Null marks a field not seen yet, which the check after the loop relies on; discount
            // has a usable default instead.
            int? count = null, price = null;
            var discount = 100;
            // A plain value has no children, so without this test it would be reported as lacking
            // its fields, not as the wrong kind of entry.
            if (item.Value is { Length: > 0 }) throw Kind(at, "an object { \"cards\": …, \"price\": … }");
            foreach (var field in item.GetChildren())
            {
                switch (field.Key.ToLowerInvariant())
                {
                    case "cards": count = OptionValues.Whole($"{at}.cards", Whole(field, $"{at}.cards"), 1); break;
                    case "price": price = OptionValues.Whole($"{at}.price", Whole(field, $"{at}.price"), 1); break;
                    case "discount": discount = OptionValues.Whole($"{at}.discount", Whole(field, $"{at}.discount"), 1, 100); break;
                    default: throw Unknown($"{at}.{field.Key}", "cards, price (fen), discount (percent, 100 = none)");
                }
            }
            // Also catches an empty entry, whose field loop never ran.
            if (count is null || price is null) throw new ServerOptionsException($"{at}: needs both \"cards\" and \"price\".");
            packs.Add(new ShopPack(count.Value, price.Value, discount));
        }
        return [.. packs];
    }

    /// <summary>
    /// The options hold a float, so the double is narrowed after the check and keeps about seven
    /// significant digits.
    /// </summary>
    static float Version(string name, double value) =>
        double.IsFinite(value) && value >= 0 && value <= 1_000_000
            ? (float)value
            : throw new ServerOptionsException($"{name}: {value.ToString(CultureInfo.InvariantCulture)} is not a version number.");

    /// <summary>
    /// Fractions are fine, 0.5 being thirty minutes. Zero is refused, since a retention of no time
    /// would make every voice file old enough to delete. The upper end is 8760 hours.
    /// </summary>
    static double Hours(string name, double value) =>
        double.IsFinite(value) && value > 0 && value <= 24 * 365
            ? value
            : throw new ServerOptionsException($"{name}: {value.ToString(CultureInfo.InvariantCulture)} is not a number of hours from above 0 to {24 * 365}.");

    /// <summary>The key as the messages name it: "appInfo.version".</summary>
    static string Name(IConfigurationSection section) => section.Path.Replace(':', '.');

    /// <summary>The children of a group; a plain value where a group belongs is refused.</summary>
    static IEnumerable<IConfigurationSection> Children(IConfigurationSection group)
    {
        // An empty value passes and gives a group without children, so it changes nothing in
        // appInfo and yields an empty list for notices.
        if (group.Value is { Length: > 0 }) throw Kind(Name(group), "an object { … }");
        return group.GetChildren();
    }

    /// <summary>The entries of a list in their order ("0", "1", … as the JSON provider numbers them).</summary>
    static IEnumerable<IConfigurationSection> Items(IConfigurationSection list)
    {
        // Taken into a list because it is gone through twice, once to check the keys and once to
        // sort them.
        var items = Children(list).ToList();
        // NumberStyles.None allows digits only, so a name, a sign or a number too big for an int
        // shows that this is not a list. It also ensures that the int.Parse below cannot fail.
        if (items.Any(item => !int.TryParse(item.Key, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            throw Kind(Name(list), "a list [ … ]");
        // Sorted as numbers, since as text "10" would come before "2".
        return items.OrderBy(item => int.Parse(item.Key, CultureInfo.InvariantCulture));
    }

    /// <summary>A list of texts, or one plain value (from the environment or --set) as a list of one.</summary>
    static IEnumerable<string> Strings(IConfigurationSection section) =>
        section.Value is { Length: > 0 } one ? [one] : Items(section).Select(Leaf).ToArray();

    /// <summary>
    /// A section with a value returns it; one with children but no value is an object or list in
    /// the wrong place and is refused; one with neither, such as a JSON null, counts as empty text.
    /// The number and bool readers then refuse that empty text.
    /// </summary>
    static string Leaf(IConfigurationSection section) =>
        section.Value ?? (section.GetChildren().Any() ? throw Kind(Name(section), "a single value") : "");

    static long Whole(IConfigurationSection section) => Whole(section, Name(section));

    /// <summary>
    /// Takes an optional sign and digits, nothing else: "1.5", "1e3" and " 5" are refused. The
    /// separate name lets Packs report its own "[index].field" form.
    /// </summary>
    static long Whole(IConfigurationSection section, string name) =>
        long.TryParse(Leaf(section), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw Kind(name, "a whole number");

    /// <summary>
    /// Accepts fractions and exponents with a point as the decimal sign. The range, and with it NaN
    /// and infinity, is left to the check that receives the result.
    /// </summary>
    static double Number(IConfigurationSection section) =>
        double.TryParse(Leaf(section), NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw Kind(Name(section), "a number");

    /// <summary>
    /// Case does not matter, so the JSON provider's "True" is read as well; "1", "yes" and empty
    /// text are refused.
    /// </summary>
    static bool Bool(IConfigurationSection section) =>
        bool.TryParse(Leaf(section), out var value) ? value : throw Kind(Name(section), "true or false");

    /// <summary>
    /// Returns the exception without throwing it, so that callers can write "throw Kind(…)" inside
    /// an expression.
    /// </summary>
    static ServerOptionsException Kind(string name, string expected) => new($"{name}: must be {expected}.");

    /// <summary>
    /// The list of known names is written by hand at each call and has to be kept in step with the
    /// arms of that switch.
    /// </summary>
    static ServerOptionsException Unknown(string name, string known) =>
        new($"unknown setting \"{name}\"; known here: {known}.");
}
