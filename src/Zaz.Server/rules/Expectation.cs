namespace Zaz.Server.Rules;

public enum ExpectKind
{
    Discard,
    Answer,
}

/// <summary>A seat the round waits for, and what for.</summary>
public readonly record struct Expectation(int Seat, ExpectKind Kind);
