namespace Zaz.Server.Storage;

/// <summary>What <see cref="IUserStore.AddCards"/> did: the balance after it, or why nothing changed.</summary>
public sealed record CardChange(bool Success, int Balance, string? Reason)
{
    public static CardChange Done(int balance) => new(true, balance, null);
    public static CardChange Refused(int balance, string reason) => new(false, balance, reason);
}
