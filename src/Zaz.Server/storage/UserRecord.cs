namespace Zaz.Server.Storage;

/// <summary>
/// One user as stored. A snapshot: <see cref="Cards"/> is the balance when it was read, so code that needs
/// the balance now reads it again (or uses what <see cref="IUserStore.AddCards"/> returns).
/// </summary>
public sealed record UserRecord(
    long Id,
    string UnionId,
    string NickName,
    int Sex,
    string HeadUrl,
    int Cards,
    string Ip,
    DateTimeOffset CreatedAt);
