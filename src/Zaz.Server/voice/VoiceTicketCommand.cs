/*
 * Answers the ticket command with a signed ticket for the caller's user id and current room, which
 * the HTTP upload later compares with the numbers in the file name.
 */
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Server.Voice;

/// <summary>"VoiceTicket": a seated player's permit for the next voice upload.</summary>
public sealed class VoiceTicketCommand : ICommandModule
{
    public const string NotSeated = "您不在房间中，不能发送语音";

    private readonly VoiceTickets _tickets;
    private readonly IRoomDirectory _rooms;

    public VoiceTicketCommand(VoiceTickets tickets, IRoomDirectory rooms)
    {
        _tickets = tickets;
        _rooms = rooms;
    }

    public void RegisterCommands(CommandRouter router) => router.Register(GameCommands.VoiceTicket, async context =>
    {
        // The id comes from the command's context, not its parameters, so a client cannot name
        // another user.
        var user = context.User!.Id;
        var (_, room) = await _rooms.OpenRoomOfAsync(user, context.Cancellation);
        // Room 0 counts as not seated, so no ticket is ever issued for it.
        if (room == 0) context.Refuse(NotSeated);
        else context.ReplySuccess(new TypedObject().PutUtfString(GameKeys.Ticket, _tickets.Issue(user, room)));
    });
}
