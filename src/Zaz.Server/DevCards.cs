using System.Globalization;
using Microsoft.Extensions.Logging;
using Zaz.Server.Storage;

namespace Zaz.Server;

/// <summary>Room cards to add to one user at start ("--add-cards id=n"): for trying rooms and the shop locally.</summary>
public sealed record DevCardGrant(long UserId, int Cards)
{
    public const string Option = "--add-cards";
    public const int MaxCards = 1_000_000;

    /// <summary>Reads "userId=cards".</summary>
    /// <exception cref="ServerOptionsException">The text is not that form, or a number is out of range.</exception>
    public static DevCardGrant Parse(string text)
    {
        var parts = text.Split('=');
        if (parts.Length != 2)
            throw new ServerOptionsException($"{Option}: \"{text}\" is not <user id>=<cards>, for example {IUserStore.FirstId}=20.");
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var user) || user < IUserStore.FirstId)
            throw new ServerOptionsException($"{Option}: \"{parts[0]}\" in \"{text}\" is not a user id; ids are whole numbers from {IUserStore.FirstId}.");
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var cards) || cards is < 1 or > MaxCards)
            throw new ServerOptionsException($"{Option}: \"{parts[1]}\" in \"{text}\" is not a number of cards from 1 to {MaxCards}.");
        return new DevCardGrant(user, cards);
    }

    public override string ToString() => $"{UserId}={Cards}";
}

/// <summary>Applies the <see cref="DevCardGrant"/>s of the command line to the user store.</summary>
public static class DevCards
{
    /// <summary>
    /// Refuses the grants when one names a user the store does not have or would take a balance past its
    /// limit: a typo must not leave half of a command line applied.
    /// </summary>
    /// <exception cref="ServerOptionsException">A grant cannot be applied; the message names it.</exception>
    public static async Task CheckAsync(IUserStore users, IReadOnlyList<DevCardGrant> grants)
    {
        var planned = new Dictionary<long, long>();
        foreach (var grant in grants)
        {
            if (!planned.TryGetValue(grant.UserId, out var balance))
            {
                balance = (await users.GetByIdAsync(grant.UserId))?.Cards
                    ?? throw new ServerOptionsException($"{DevCardGrant.Option} {grant}: there is no user {grant.UserId} in this server's data; a user exists once signed in.");
            }
            balance += grant.Cards;
            if (balance > int.MaxValue)
                throw new ServerOptionsException($"{DevCardGrant.Option} {grant}: user {grant.UserId} would hold more than {int.MaxValue} cards.");
            planned[grant.UserId] = balance;
        }
    }

    /// <summary>
    /// Adds every grant and logs each, or adds none when <see cref="CheckAsync"/> refuses them. A user online
    /// hears the new balance.
    /// </summary>
    /// <returns>Each user's balance after the grants.</returns>
    /// <exception cref="ServerOptionsException">A grant cannot be applied; the message names it.</exception>
    public static async Task<IReadOnlyDictionary<long, int>> ApplyAsync(IUserStore users, IReadOnlyList<DevCardGrant> grants,
        ILogger logger, ICardNotifier? notifier = null)
    {
        await CheckAsync(users, grants);
        var balances = new Dictionary<long, int>();
        foreach (var grant in grants)
        {
            var change = users.AddCards(grant.UserId, grant.Cards);
            if (!change.Success)
                throw new ServerOptionsException($"{DevCardGrant.Option} {grant}: refused ({change.Reason}).");
            balances[grant.UserId] = change.Balance;
            notifier?.NotifyCards(grant.UserId, change.Balance);
            logger.LogWarning("Development option {Option}: added {Cards} room cards to user {User}; balance now {Balance}",
                DevCardGrant.Option, grant.Cards, grant.UserId, change.Balance);
        }
        return balances;
    }
}
