using Zaz.Server.Rules;

namespace Zaz.Server.Tests.Rules;

/// <summary>
/// Cards written as text: "3" is the small three, "B3" the big three, "5*2" two small fives, "B10*3" three big
/// tens. An empty text is no cards.
/// </summary>
internal static class Hand
{
    public static int[] Of(string text)
    {
        var cards = new List<int>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split('*');
            var card = C(parts[0]);
            var times = parts.Length > 1 ? int.Parse(parts[1]) : 1;
            for (var i = 0; i < times; i++)
                cards.Add(card);
        }
        return [.. cards];
    }

    /// <summary>One card: "7" or "B7".</summary>
    public static int C(string card)
    {
        var big = card.StartsWith('B');
        var value = int.Parse(big ? card[1..] : card);
        if (value is < 1 or > 10)
            throw new ArgumentException($"no card {card}");
        return big ? value + 10 : value;
    }

    public static string Text(IEnumerable<int> cards) =>
        string.Join(" ", cards.Order().Select(c => Card.IsBig(c) ? $"B{c - 10}" : $"{c}"));
}
