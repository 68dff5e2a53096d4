using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;

namespace Zaz.Server.Records;

/// <summary>
/// "GHZRecord" (a user's past rooms), "GHZDetail" (a room's rounds) and "GHZVideo" (a round's replay). A player
/// sees only the rooms he sat in: another player's hands are his own business.
/// </summary>
public sealed class RecordCommands : ICommandModule
{
    public const int MaxRooms = 50;
    public const string NoRecord = "没有找到该记录";
    public const string OnlyOwnRecords = "只能查看自己的战绩";

    // Names are joined by "/" for the client, which splits them again.
    private const char Separator = '/';
    private const char SeparatorStandIn = '／';

    private readonly IRecordStore _store;

    public RecordCommands(IRecordStore store) => _store = store;

    public void RegisterCommands(CommandRouter router)
    {
        router.Register(GameCommands.GHZRecord, AfterWrites(Rooms));
        router.Register(GameCommands.GHZDetail, AfterWrites(Detail));
        router.Register(GameCommands.GHZVideo, AfterWrites(Video));
    }

    /// <summary>
    /// Answers once what was queued before the question is committed, so the round that just ended (whose rows
    /// may still wait for the writer) is in the answer.
    /// </summary>
    private Func<CommandContext, ValueTask> AfterWrites(Func<CommandContext, Task> handler) => async context =>
    {
        await _store.Written().WaitAsync(context.Cancellation);
        await handler(context);
    };

    private async Task Rooms(CommandContext context)
    {
        var userId = context.User!.Id;
        if (RoomsQuery.From(context.Params).User is { } asked && asked != userId)
        {
            context.Refuse(OnlyOwnRecords);
            return;
        }
        var rooms = await _store.RoomsOfAsync(userId, MaxRooms, context.Cancellation);
        context.ReplySuccess(new PastRooms(
            rooms.Select(r => r.StartedAt).ToArray(),
            rooms.Select(r => r.RoomNo).ToArray(),
            rooms.Select(r => r.RecordId).ToArray(),
            rooms.Select(r => r.RoundsPlayed).ToArray(),
            rooms.Select(r => Join(r.Names.Select(Clean))).ToArray(),
            rooms.Select(r => Join(r.Totals)).ToArray()).ToObject());
    }

    private async Task Detail(CommandContext context)
    {
        var asked = RoundsQuery.From(context.Params);
        // A record he did not sit in answers as one that does not exist, so ids cannot be probed.
        var rounds = await _store.SatInAsync(asked.Record, context.User!.Id, context.Cancellation)
            ? await _store.RoundsOfAsync(asked.Record, asked.Room, context.Cancellation)
            : null;
        if (rounds is null)
        {
            context.Refuse(NoRecord);
            return;
        }
        context.ReplySuccess(new PastRounds(
            rounds.Select(r => r.PlayedAt).ToArray(),
            rounds.Select(r => r.Round).ToArray(),
            rounds.Select(r => Join(r.Names.Select(Clean))).ToArray(),
            rounds.Select(r => Join(r.Scores)).ToArray(),
            rounds.Select(r => Join(r.Xis)).ToArray()).ToObject());
    }

    private async Task Video(CommandContext context)
    {
        var asked = ReplayQuery.From(context.Params);
        var video = await _store.SatInAsync(asked.Record, context.User!.Id, context.Cancellation)
            ? await _store.VideoOfAsync(asked.Record, asked.Room, asked.Round, context.Cancellation)
            : null;
        if (video is null)
        {
            context.Refuse(NoRecord);
            return;
        }
        context.ReplySuccess(new TypedObject().PutObject(GameKeys.Video, video));
    }

    private static string Clean(string name) => name.Replace(Separator, SeparatorStandIn);

    private static string Join<T>(IEnumerable<T> values) => string.Join(Separator, values);
}
