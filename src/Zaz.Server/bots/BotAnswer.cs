using Zaz.Server.Rules;

namespace Zaz.Server.Bots;

/// <summary>A computer player's answer to a choice board; <see cref="ChiOption"/> only for a chi.</summary>
public readonly record struct BotAnswer(RoundAction Action, string? ChiOption = null);
