/*
 * Drives the user and account stores through StoreBackend, so that the same expectations are
 * checked on SQLite and on PostgreSQL. Each test writes through one set of stores, calls
 * RestartAsync to close them and open new ones on the same data, and then reads again. Values
 * checked after the restart therefore come from the database and not from the memory of the
 * earlier stores.
 */
using Zaz.Server.Storage;
using Zaz.Testing.Postgres;

namespace Zaz.Server.Tests.Database;

/// <summary>Users and how their accounts sign in, on either back-end.</summary>
public sealed class UserStoreTests
{
    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresData(StoreBackend.Postgres)]
    public async Task A_person_is_one_user_whose_details_follow_his_last_sign_in_and_survive_a_restart(string kind)
    {
        await using var stores = await StoreBackend.OpenAsync(kind);
        var first = (await stores.Users.GetOrCreateByUnionIdAsync("wx-1", "甲", 1, "http://a/1.png", "10.0.0.1"));
        // The same union id with other details must give the same user. The cards are still
        // StartingCards afterwards, so a repeated sign-in grants no second starting balance.
        var again = (await stores.Users.GetOrCreateByUnionIdAsync("wx-1", "甲乙", 2, "http://a/2.png", "10.0.0.2"));
        var other = (await stores.Users.GetOrCreateByUnionIdAsync("wx-2", "丙", 1, "", "10.0.0.3"));
        var account = (await stores.Users.CreateAccountAsync("丁", 2, "", "10.0.0.4"));

        Assert.True(first.Id >= IUserStore.FirstId);
        Assert.Equal(first.Id, again.Id);
        Assert.Equal(("甲乙", 2, "http://a/2.png", "10.0.0.2", StoreBackend.StartingCards),
            (again.NickName, again.Sex, again.HeadUrl, again.Ip, again.Cards));
        Assert.Equal(3, new[] { first.Id, other.Id, account.Id }.Distinct().Count());
        Assert.StartsWith(IUserStore.AccountPrefix, account.UnionId);
        Assert.Equal("新名", (await stores.Users.SetNickNameAsync(other.Id, "新名"))!.NickName);
        Assert.Equal("10.9.9.9", (await stores.Users.SignedInFromAsync(other.Id, "10.9.9.9"))!.Ip);
        // Only three users were created, so an id 999 above the first stands for nobody: the
        // lookups and changes answer null, while AddCards answers with a reason.
        Assert.Null((await stores.Users.SetNickNameAsync(IUserStore.FirstId + 999, "x")));
        Assert.Null((await stores.Users.SignedInFromAsync(IUserStore.FirstId + 999, "x")));
        Assert.Null((await stores.Users.GetByIdAsync(IUserStore.FirstId + 999)));
        Assert.Equal(Reasons.UnknownUser, stores.Users.AddCards(IUserStore.FirstId + 999, 1).Reason);
        // 10 + int.MaxValue does not fit in an int. The addition is refused as a whole and the
        // reported balance is still 10, so the 5 cards added next make 15.
        var overflow = stores.Users.AddCards(first.Id, int.MaxValue);
        Assert.Equal((false, Reasons.TooManyCards, StoreBackend.StartingCards), (overflow.Success, overflow.Reason, overflow.Balance));
        Assert.Equal(StoreBackend.StartingCards + 5, stores.Users.AddCards(first.Id, 5).Balance);

        await stores.RestartAsync();
        var read = (await stores.Users.GetByIdAsync(other.Id))!;
        Assert.Equal((other.UnionId, "新名", "10.9.9.9", other.CreatedAt), (read.UnionId, read.NickName, read.Ip, read.CreatedAt));
        Assert.Equal(StoreBackend.StartingCards + 5, (await stores.Users.GetByIdAsync(first.Id))!.Cards);
        // Signing in after the restart must find the stored user by union id and not create a new
        // one.
        Assert.Equal(first.Id, (await stores.Users.GetOrCreateByUnionIdAsync("wx-1", "甲", 1, "", "")).Id);
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresData(StoreBackend.Postgres)]
    public async Task An_account_keeps_its_newest_credentials_and_its_last_password_and_the_server_keeps_its_name(string kind)
    {
        await using var stores = await StoreBackend.OpenAsync(kind);
        var user = (await stores.Users.CreateAccountAsync("甲", 1, "", "")).Id;
        var other = (await stores.Users.CreateAccountAsync("乙", 1, "", "")).Id;
        // Two digests more than one user may keep, told apart by their first byte, so that the two
        // oldest have to give way.
        var digests = Enumerable.Range(0, IAccountStore.MaxCredentialsPerUser + 2).Select(i => new[] { (byte)i, (byte)255 }).ToArray();
        foreach (var digest in digests)
            await stores.Accounts.AddCredentialAsync(user, digest);
        // Added after the first user's list has overflowed; it is still there at the end, and the
        // other user's newest digests are too, because the limit counts per user.
        await stores.Accounts.AddCredentialAsync(other, [9]);
        Assert.Null((await stores.Accounts.PasswordHashAsync(user)));
        await stores.Accounts.SetPasswordHashAsync(user, "first");
        await stores.Accounts.SetPasswordHashAsync(user, "second");
        var name = (await stores.Accounts.ServerIdAsync());

        await stores.RestartAsync();
        // With a limit of n, digests 0 and 1 are gone and 2 to n + 1 remain. Both sides are sorted
        // because the order in which the store returns them is not part of the check.
        Assert.Equal(digests.Skip(2).Select(Convert.ToHexString).Order(),
            (await stores.Accounts.CredentialDigestsAsync(user)).Select(Convert.ToHexString).Order());
        Assert.Equal([[9]], (await stores.Accounts.CredentialDigestsAsync(other)));
        Assert.Equal("second", (await stores.Accounts.PasswordHashAsync(user)));
        Assert.Null((await stores.Accounts.PasswordHashAsync(other)));
        // The name was first read before the restart, so an equal value here means it was stored
        // and not made anew by each process.
        Assert.Equal(name, (await stores.Accounts.ServerIdAsync()));
        // Every server of one database has its name.
        Assert.Equal(name, (await stores.Beside().Accounts.ServerIdAsync()));
    }
}
