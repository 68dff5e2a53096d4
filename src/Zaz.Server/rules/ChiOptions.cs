using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>The ways a card can be eaten with two hand cards, written "X,a,b" as the client sends them back.</summary>
public static class ChiOptions
{
    /// <summary>
    /// Every distinct option for <paramref name="card"/>, given how many of each card the hand may use
    /// (kan cards excluded): runs of three of one size, 2-7-10 of one size, and mixed sets of one face.
    /// </summary>
    public static ImmutableArray<string> For(int card, ReadOnlySpan<int> usable)
    {
        var options = ImmutableArray.CreateBuilder<string>();
        var value = Card.Value(card);
        for (var start = value - 2; start <= value; start++)
            if (start >= 1 && start + 2 <= 10)
            {
                // The run's two values other than the card's own, in rising order.
                var first = start == value ? start + 1 : start;
                var second = start + 2 == value ? start + 1 : start + 2;
                Add(options, usable, card, Card.OfValue(card, first), Card.OfValue(card, second));
            }
        if (value is 2 or 7 or 10)
        {
            var (first, second) = value switch { 2 => (7, 10), 7 => (2, 10), _ => (2, 7) };
            Add(options, usable, card, Card.OfValue(card, first), Card.OfValue(card, second));
        }
        var other = Card.Counterpart(card);
        Add(options, usable, card, card, other);
        Add(options, usable, card, other, other);
        return options.ToImmutable();
    }

    public static string Format(int card, int a, int b) => $"{card},{Math.Min(a, b)},{Math.Max(a, b)}";

    /// <summary>Reads "X,a,b" (hand cards in either order); false for anything else.</summary>
    public static bool TryParse(string? text, out int card, out int a, out int b)
    {
        card = a = b = 0;
        if (text is null)
            return false;
        var span = text.AsSpan();
        Span<Range> parts = stackalloc Range[4];
        if (span.Split(parts, ',') != 3)
            return false;
        Span<int> values = stackalloc int[3];
        for (var i = 0; i < 3; i++)
            if (!int.TryParse(span[parts[i]].Trim(), out values[i]) || !Card.IsValid(values[i]))
                return false;
        (card, a, b) = (values[0], Math.Min(values[1], values[2]), Math.Max(values[1], values[2]));
        return true;
    }

    private static void Add(ImmutableArray<string>.Builder options, ReadOnlySpan<int> usable, int card, int a, int b)
    {
        var enough = a == b ? usable[a] >= 2 : usable[a] >= 1 && usable[b] >= 1;
        if (!enough)
            return;
        var text = Format(card, a, b);
        if (!options.Contains(text))
            options.Add(text);
    }
}
