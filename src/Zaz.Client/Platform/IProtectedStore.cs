namespace Zaz.Client.Platform;

/// <summary>
/// The platform's storage for credentials (the WeChat tokens): kept apart from the plain stored settings,
/// readable by this user only, and never written to a log.
/// </summary>
public interface IProtectedStore
{
    /// <summary>The value under <paramref name="key"/>, or null when there is none.</summary>
    string? Get(string key);

    void Set(string key, string value);

    void Delete(string key);

    /// <summary>Forgets every credential (a sign-out).</summary>
    void DeleteAll();
}
