using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>What a command did: accepted with the events it caused, or refused with a reason to show as it is.</summary>
public sealed record RoundOutcome(bool Accepted, ImmutableArray<RoundEvent> Events, string? Reason)
{
    public static RoundOutcome Accept(IEnumerable<RoundEvent> events) => new(true, [.. events], null);

    public static RoundOutcome Refuse(string reason) => new(false, [], reason);
}
