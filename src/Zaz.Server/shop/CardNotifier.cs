/*
 * Pushes a room-card balance to a user through the session registry, keeping no balance of its
 * own; the body is built apart from the sending.
 */
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;

namespace Zaz.Server.Shop;

/// <summary>Sends "ChangeCard" to the user's current session.</summary>
public sealed class CardNotifier : ICardNotifier
{
    private readonly ISessionRegistry _sessions;

    public CardNotifier(ISessionRegistry sessions) => _sessions = sessions;

    /// <summary>
    /// The balance goes out as given, never looked up here, and the caller gets no word of
    /// delivery.
    /// </summary>
    public void NotifyCards(long userId, int balance, string? hint = null) =>
        _sessions.SendToUser(userId, GameCommands.ChangeCard, Message(balance, hint));

    /// <summary>The body of "ChangeCard".</summary>
    public static TypedObject Message(int balance, string? hint) => new CardBalance(balance, hint).ToObject();
}
