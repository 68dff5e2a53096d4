using System.Data.Common;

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
    DateTimeOffset CreatedAt)
{
    /// <summary>The columns of the users table a record is read from, in the order <see cref="Read"/> takes them.</summary>
    public const string Columns = "id, union_id, nickname, sex, head_url, cards, ip, created_at";

    /// <summary>The record of the reader's current row, selected as <see cref="Columns"/>; the same in every store.</summary>
    public static UserRecord Read(DbDataReader reader) => new(
        reader.GetInt64(0),
        reader.GetString(1),
        reader.GetString(2),
        reader.GetInt32(3),
        reader.GetString(4),
        reader.GetInt32(5),
        reader.GetString(6),
        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(7)));
}
