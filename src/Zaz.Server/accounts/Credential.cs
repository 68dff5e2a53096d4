using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zaz.Server.Accounts;

/// <summary>
/// The secret a machine signs in with: "user number.random part". The random part is 256 bits from the
/// system's cryptographic generator; the server keeps only its SHA-256, which is enough for a secret of that
/// entropy (no slow hash needed), and compares digests in constant time.
/// </summary>
public readonly record struct Credential(long UserId, string Secret)
{
    public const int SecretBytes = 32;

    /// <summary>Longest credential text read from a client; longer ones are refused unread.</summary>
    public const int MaxLength = 96;

    public static Credential Issue(long userId) =>
        new(userId, Base64Url(RandomNumberGenerator.GetBytes(SecretBytes)));

    /// <summary>The credential in <paramref name="text"/>, or null when it is not one this server issues.</summary>
    public static Credential? Parse(string text)
    {
        if (text.Length > MaxLength) return null;
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        if (dot <= 0 || dot == text.Length - 1) return null;
        if (!long.TryParse(text.AsSpan(0, dot), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
        return new Credential(id, text[(dot + 1)..]);
    }

    public byte[] Digest() => SHA256.HashData(Encoding.UTF8.GetBytes(Secret));

    /// <summary>True when <paramref name="stored"/> is this credential's digest; takes the same time either way.</summary>
    public bool Matches(byte[] stored) => CryptographicOperations.FixedTimeEquals(Digest(), stored);

    public override string ToString() => $"{UserId.ToString(CultureInfo.InvariantCulture)}.{Secret}";

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
