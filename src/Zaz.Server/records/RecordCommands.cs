using Zaz.Protocol;

namespace Zaz.Server.Records;

/// <summary>
/// "GHZRecord" (a user's past rooms), "GHZDetail" (a room's rounds) and "GHZVideo" (a round's replay). Anyone
/// signed in may list anyone's rooms by number, as the records window's search does.
/// </summary>
public sealed class RecordCommands : ICommandModule
{
    public const int MaxRooms = 50;
    public const string NoRecord = "没有找到该记录";

    // Names are joined by "/" for the client, which splits them again.
    private const char Separator = '/';
    private const char SeparatorStandIn = '／';

    private readonly RecordStore _store;

    public RecordCommands(RecordStore store) => _store = store;

    public void RegisterCommands(CommandRouter router)
    {
        router.Register(CommandCatalog.Record, Sync(Rooms));
        router.Register(CommandCatalog.Detail, Sync(Detail));
        router.Register(CommandCatalog.Video, Sync(Video));
    }

    private static Func<CommandContext, ValueTask> Sync(Action<CommandContext> handler) => context =>
    {
        handler(context);
        return ValueTask.CompletedTask;
    };

    private void Rooms(CommandContext context)
    {
        var userId = context.Params.TryGetLong(RecordKeys.Id, out var id) ? id : context.User!.Id;
        var rooms = _store.RoomsOf(userId, MaxRooms);
        context.ReplySuccess(new TypedObject()
            .PutUtfStringArray(RecordKeys.Times, rooms.Select(r => r.StartedAt).ToArray())
            .PutIntArray(RecordKeys.Rooms, rooms.Select(r => r.RoomNo).ToArray())
            .PutIntArray(RecordKeys.Milis, rooms.Select(r => r.RecordId).ToArray())
            .PutIntArray(RecordKeys.Rounds, rooms.Select(r => r.RoundsPlayed).ToArray())
            .PutUtfStringArray(RecordKeys.NickNames, rooms.Select(r => Join(r.Names.Select(Clean))).ToArray())
            .PutUtfStringArray(RecordKeys.Scores, rooms.Select(r => Join(r.Totals)).ToArray()));
    }

    private void Detail(CommandContext context)
    {
        var rounds = _store.RoundsOf(context.Params.GetInt(RecordKeys.Mili), context.Params.GetInt(RecordKeys.Room));
        if (rounds is null)
        {
            context.Refuse(NoRecord);
            return;
        }
        context.ReplySuccess(new TypedObject()
            .PutUtfStringArray(RecordKeys.Times, rounds.Select(r => r.PlayedAt).ToArray())
            .PutIntArray(RecordKeys.Rounds, rounds.Select(r => r.Round).ToArray())
            .PutUtfStringArray(RecordKeys.NickNames, rounds.Select(r => Join(r.Names.Select(Clean))).ToArray())
            .PutUtfStringArray(RecordKeys.Scores, rounds.Select(r => Join(r.Scores)).ToArray())
            .PutUtfStringArray(RecordKeys.Xis, rounds.Select(r => Join(r.Xis)).ToArray()));
    }

    private void Video(CommandContext context)
    {
        var video = _store.VideoOf(context.Params.GetInt(RecordKeys.Mili), context.Params.GetInt(RecordKeys.Room),
            context.Params.GetInt(RecordKeys.Round));
        if (video is null)
        {
            context.Refuse(NoRecord);
            return;
        }
        context.ReplySuccess(new TypedObject().PutObject(RecordKeys.Video, video));
    }

    private static string Clean(string name) => name.Replace(Separator, SeparatorStandIn);

    private static string Join<T>(IEnumerable<T> values) => string.Join(Separator, values);
}
