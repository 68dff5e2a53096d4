using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zaz.Server.Accounts;

/// <summary>
/// Passwords as stored: PBKDF2 with SHA-256, a 16-byte salt of the user's own and 600,000 iterations, written
/// as "pbkdf2-sha256$iterations$salt$digest" so a later count can be read beside the older ones.
/// </summary>
public static class PasswordHashing
{
    public const int Iterations = 600_000;
    public const int MinLength = 6;
    public const int MaxLength = 128;

    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int DigestBytes = 32;

    public static string Hash(string password) => Hash(password, RandomNumberGenerator.GetBytes(SaltBytes), Iterations);

    /// <summary>True when <paramref name="password"/> is the one <paramref name="stored"/> was made of.</summary>
    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations <= 0)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Why a new password cannot be used, or null when it can.</summary>
    public static string? Problem(string password) =>
        password.Length < MinLength ? AccountReasons.PasswordTooShort
        : password.Length > MaxLength ? AccountReasons.PasswordTooLong
        : null;

    private static string Hash(string password, byte[] salt, int iterations)
    {
        var digest = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, DigestBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(digest));
    }
}
