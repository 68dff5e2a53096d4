namespace Zaz.Server;

/// <summary>Tells a user their new room-card balance ("ChangeCard"), if they are online.</summary>
public interface ICardNotifier
{
    /// <summary>
    /// Sends the new <paramref name="balance"/>; the client shows the rise, if any, and
    /// <paramref name="hint"/> when given. Call it after every change of the balance.
    /// </summary>
    void NotifyCards(long userId, int balance, string? hint = null);
}
