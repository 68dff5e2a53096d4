using Zaz.Client.Table;

namespace Zaz.Client.Tests.Table;

public sealed class CardsRulerTests
{
    public static TheoryData<int[], int[][]> Hands => new()
    {
        // The three hands every grouping must reproduce.
        {
            [1, 2, 3, 4, 5, 5, 7, 9, 10, 11, 11, 11, 12, 14, 15, 16, 17, 18, 19, 20],
            [[1, 2, 3], [4], [5, 5], [7, 10], [9], [11, 11, 11], [12, 17, 20], [14, 15, 16], [18, 19]]
        },
        {
            // The seven takes the ten rather than the eight and nine; the big two takes the big seven without a big ten.
            [1, 2, 3, 4, 6, 6, 6, 6, 7, 8, 9, 10, 12, 13, 14, 15, 16, 17, 18, 19],
            [[1, 2, 3], [4], [6, 6, 6, 6], [7, 10], [8, 9], [12, 17], [13, 14, 15], [16], [18, 19]]
        },
        {
            [2, 3, 4, 5, 7, 10, 12, 13, 14, 17, 20],
            [[2, 7, 10], [3, 4, 5], [12, 17, 20], [13, 14]]
        },
        // A pair of sevens stays together; the two then looks for three and four, then for the ten.
        { [2, 3, 4, 7, 7, 10], [[2, 3, 4], [7, 7], [10]] },
        { [2, 7, 7, 10], [[2, 10], [7, 7]] },
        { [2, 7, 7], [[2], [7, 7]] },
        // A lone big two.
        { [12], [[12]] },
        { [12, 13], [[12], [13]] },
        { [12, 20], [[12, 20]] },
        // The seven's run when its ten is missing, and when the ten is paired.
        { [7, 8, 9], [[7, 8, 9]] },
        { [7, 8, 9, 10, 10], [[7, 8, 9], [10, 10]] },
        { [17, 18], [[17], [18]] },
        // Nine pairs only with its ten; a ten stands alone; runs never cross from small to big.
        { [9, 10, 11], [[9, 10], [11]] },
        { [8, 9, 10], [[8, 9, 10]] },
        { [10, 11, 12], [[10], [11, 12]] },
        { [19, 20], [[19, 20]] },
        // Three and four of a kind, and an empty hand.
        { [5, 5, 5, 6, 7], [[5, 5, 5], [6, 7]] },
        { [], [] },
        // Codes the game does not know come last, one column each, so nothing vanishes.
        { [3, 0, 25, 4], [[3, 4], [0], [25]] },
        // More copies than a deck holds still show, four to a column.
        { [5, 5, 5, 5, 5, 5], [[5, 5, 5, 5], [5, 5]] },
        { [5, 5, 5, 5, 5, 6], [[5, 5, 5, 5], [5, 6]] },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void A_hand_groups_into_the_expected_columns(int[] hand, int[][] columns)
    {
        var grouping = TableWindow.CardsRuler(hand);

        Assert.Equal(columns, grouping.Values.Select(c => c.ToArray()).ToArray());
        Assert.Equal(Enumerable.Range(2, columns.Length), grouping.Keys);
    }

    [Fact]
    public void Every_dealt_hand_keeps_each_card_exactly_once_in_columns_of_at_most_four()
    {
        var deck = Enumerable.Range(1, 20).SelectMany(c => Enumerable.Repeat(c, 4)).ToArray();
        var random = new Random(20240501);
        for (var round = 0; round < 3000; round++)
        {
            random.Shuffle(deck);
            var hand = deck.Take(random.Next(0, 24)).ToArray();

            var columns = TableWindow.CardsRuler(hand).Values.ToList();

            Assert.Equal(hand.Order(), columns.SelectMany(c => c).Order());
            Assert.All(columns, c => Assert.InRange(c.Count, 1, 4));
            // Ascending by each column's lowest card.
            Assert.Equal(columns.Select(c => c.Min()).Order(), columns.Select(c => c.Min()));
        }
    }
}
