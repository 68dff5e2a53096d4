using Zaz.Protocol;

namespace Zaz.Server.Rooms;

/// <summary>
/// One command for a room. <see cref="Reply"/> sends the answer to the requester; the room calls it exactly
/// once, before any message the command causes, so the requester sees its own answer first ("GHZStatus",
/// which the client sends without waiting for anything, gets no answer).
/// </summary>
public sealed record RoomCommand(RoomUser User, string Name, TypedObject Args, Action<TypedObject> Reply);
