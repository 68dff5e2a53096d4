using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zaz.Server.Voice;

/// <summary>
/// Short-lived permits to upload one voice message: "user.room.expiry.signature", the signature an HMAC-SHA256
/// of the rest under a key of this server's. Handed out over the game connection to a seated player, checked by
/// the HTTP upload, which knows nothing else of who is asking.
/// </summary>
public sealed class VoiceTickets
{
    public const string KeyFileName = "voice-ticket.key";
    public const int KeyBytes = 32;
    public const int MaxLength = 128;

    private readonly byte[] _key;
    private readonly TimeProvider _time;

    public VoiceTickets(byte[] key, TimeProvider time, TimeSpan lifetime)
    {
        if (key.Length < 16) throw new ArgumentException("A ticket key needs at least 16 bytes.", nameof(key));
        _key = key;
        _time = time;
        Lifetime = lifetime;
    }

    public TimeSpan Lifetime { get; }

    /// <summary>
    /// The key of the setting (base64) or, without one, of the data folder's key file, made with random bytes the
    /// first time and readable by this user only.
    /// </summary>
    public static byte[] LoadKey(string setting, string dataFolder)
    {
        if (setting.Length > 0) return Convert.FromBase64String(setting);
        var path = Path.Combine(dataFolder, KeyFileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllBytes(path);
            if (stored.Length >= KeyBytes) return stored;
        }
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(path, options)) file.Write(key);
        return key;
    }

    public string Issue(long userId, int room)
    {
        var expiry = (_time.GetUtcNow() + Lifetime).ToUnixTimeSeconds();
        var body = string.Join('.', userId.ToString(CultureInfo.InvariantCulture), room.ToString(CultureInfo.InvariantCulture),
            expiry.ToString(CultureInfo.InvariantCulture));
        return body + "." + Signature(body);
    }

    /// <summary>The user and room of a ticket that this server signed and that has not expired; null otherwise.</summary>
    public (long User, int Room)? Check(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket) || ticket.Length > MaxLength) return null;
        var last = ticket.LastIndexOf('.');
        if (last <= 0) return null;
        var body = ticket[..last];
        var expected = Encoding.ASCII.GetBytes(Signature(body));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(ticket[(last + 1)..]))) return null;
        var parts = body.Split('.');
        if (parts.Length != 3
            || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var user)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var room)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var expiry))
            return null;
        return _time.GetUtcNow().ToUnixTimeSeconds() < expiry ? (user, room) : null;
    }

    private string Signature(string body) =>
        Convert.ToBase64String(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
