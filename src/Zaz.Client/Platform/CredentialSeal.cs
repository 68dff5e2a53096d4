using System.Runtime.Versioning;
using System.Security.Cryptography;

namespace Zaz.Client.Platform;

/// <summary>
/// Seals the credential file's bytes to the signed-in user of the machine. <see cref="Open"/> throws
/// <see cref="CryptographicException"/> for bytes it did not seal (another user, another machine, damage).
/// </summary>
public interface ICredentialSeal
{
    byte[] Seal(byte[] plain);
    byte[] Open(byte[] sealedBytes);
}

/// <summary>The system's own seal where it has one: DPAPI for the current user on Windows.</summary>
public static class CredentialSeals
{
    /// <summary>DPAPI on Windows; null elsewhere, where the owner-only file and folder do the work.</summary>
    public static ICredentialSeal? ForThisSystem() => OperatingSystem.IsWindows() ? new DpapiSeal() : null;

    [SupportedOSPlatform("windows")]
    sealed class DpapiSeal : ICredentialSeal
    {
        // Ties the blob to this use, so another program's DPAPI blob of the same user never opens as ours.
        static readonly byte[] Purpose = "zaz desktop credentials"u8.ToArray();

        public byte[] Seal(byte[] plain) => ProtectedData.Protect(plain, Purpose, DataProtectionScope.CurrentUser);

        public byte[] Open(byte[] sealedBytes) => ProtectedData.Unprotect(sealedBytes, Purpose, DataProtectionScope.CurrentUser);
    }
}
