namespace Zaz.Server.Rooms;

/// <summary>Who sends a room command, as the zone signed him in. The nickname is plain text (not escaped).</summary>
public sealed record RoomUser(long Id, string NickName, string HeadUrl, int Sex, string Ip);
