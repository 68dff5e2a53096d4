/*
 * Names the fields of the record messages in one place; the strings are compile-time constants, so
 * changing one changes the field name itself in all code that uses it, once rebuilt.
 */
namespace Zaz.Server.Records;

/// <summary>Keys of the record commands and their replies.</summary>
internal static class RecordKeys
{
    public const string Id = "id";
    public const string Mili = "mili";
    public const string Room = "room";
    public const string Time = "time";
    public const string Round = "round";

    public const string Times = "times";
    public const string Rooms = "rooms";
    public const string Milis = "milis";
    public const string Rounds = "rounds";
    public const string NickNames = "nicknames";
    public const string Scores = "scores";
    public const string Xis = "xis";
    public const string Video = "video";
}
