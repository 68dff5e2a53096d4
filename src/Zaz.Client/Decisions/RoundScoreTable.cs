using System.Globalization;
using System.Numerics;
using Zaz.Client.Net.Records;
using Zaz.Client.Shell;
using Zaz.Engine;

namespace Zaz.Client.Decisions;

/// <summary>
/// The totals' small table of every round's scores: a header row of round numbers ("荒" after a drawn one)
/// and a row per seat with its name, its score in each round and its total. Cells are named by round
/// ("head/3", "1/3" for seat 1 in round 3, "1/total"), so the table can be read back.
/// </summary>
public static class RoundScoreTable
{
    public const string DrawnMark = "荒";
    public const float RowHeight = 22f;
    public const float NameWidth = 130f;
    public const float TotalWidth = 80f;
    const float Inset = 12f;
    const float NarrowCell = 56f;

    static readonly Color Faint = new(1, 1, 1, 0.55f);
    static readonly Color Negative = Color.FromHex("#9FD3FF");

    /// <summary>
    /// Fills <paramref name="table"/> from the result's lines; hidden when the server sent no round scores
    /// (a room dissolved before its first round ended, or an older server).
    /// </summary>
    public static void Fill(Element table, ResultPlayer[] players, Func<int, string> nameOf, int mySeat)
    {
        foreach (var old in table.Children.Where(c => c.Name != "bg").ToArray()) old.Destroy();
        var rounds = players.Length == 0 ? 0 : players.Max(p => p.RoundScores.Length);
        table.SetActive(rounds > 0);
        if (rounds == 0) return;

        var width = table.Size.X - 2 * Inset;
        var cell = (width - NameWidth - TotalWidth) / rounds;
        var header = Row(table, "head", 0);
        Cell(header, "name", "每局得分", 0, NameWidth, Faint, TextAnchor.MiddleLeft);
        // Sixteen rounds leave narrow columns: the header's words close up and shrink to stay inside theirs.
        var narrow = cell < NarrowCell;
        for (var r = 0; r < rounds; r++)
        {
            var number = (r + 1).ToString(CultureInfo.InvariantCulture);
            var text = Drawn(players, r) ? number + (narrow ? "" : " ") + DrawnMark : number;
            var label = Cell(header, number, text, NameWidth + r * cell, cell, Faint);
            if (narrow) label.FontSize = 13;
        }
        Cell(header, "total", "总分", width - TotalWidth, TotalWidth, Faint);

        var line = 1;
        foreach (var player in players.OrderBy(p => p.seat))
        {
            var row = Row(table, player.seat.ToString(CultureInfo.InvariantCulture), line++);
            var mine = player.seat == mySeat;
            FitName(Cell(row, "name", nameOf(player.seat), 0, NameWidth, mine ? UiKit.Gold : UiKit.Cream, TextAnchor.MiddleLeft));
            for (var r = 0; r < rounds; r++)
            {
                var score = r < player.RoundScores.Length ? player.RoundScores[r] : 0;
                var label = Cell(row, (r + 1).ToString(CultureInfo.InvariantCulture), Signed(score), NameWidth + r * cell, cell, Tint(score));
                if (narrow) label.FontSize = 14;
            }
            Cell(row, "total", Signed(player.totalscore), width - TotalWidth, TotalWidth, Tint(player.totalscore));
        }
    }

    /// <summary>A round nobody won scores nothing for anyone.</summary>
    public static bool Drawn(ResultPlayer[] players, int round) =>
        players.All(p => round >= p.RoundScores.Length || p.RoundScores[round] == 0);

    /// <summary>
    /// The round (counted from 1) of the seat's highest score and that score; the first of equal ones. Null
    /// when no round scored above 0.
    /// </summary>
    public static (int Round, int Score)? Best(int[] scores)
    {
        (int Round, int Score)? best = null;
        for (var r = 0; r < scores.Length; r++)
            if (scores[r] > 0 && (best is null || scores[r] > best.Value.Score)) best = (r + 1, scores[r]);
        return best;
    }

    /// <summary>"+16", "-8", "0".</summary>
    public static string Signed(int score) => score > 0 ? "+" + score.ToString(CultureInfo.InvariantCulture) : score.ToString(CultureInfo.InvariantCulture);

    static Color Tint(int score) => score > 0 ? FinalTotalsWindow.Yellow : score < 0 ? Negative : Faint;

    static Element Row(Element table, string name, int line) =>
        UiKit.Node(table, name, UiKit.TopLeft, new(Inset, -Inset / 2 - line * RowHeight), new(table.Size.X - 2 * Inset, RowHeight));

    static Text Cell(Element row, string name, string text, float x, float width, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = UiKit.Label(row, name, text, 16, UiKit.TopLeft, new(x, 0), new(width, RowHeight), alignment, color);
        label.Wrap = false;
        return label;
    }

    /// <summary>A name wider than its column loses letters from its end, marked with "…", instead of running into the scores.</summary>
    static void FitName(Text label)
    {
        var name = label.Content;
        var room = label.Element.Size.X - 8;
        for (var keep = name.Length - 1; keep > 0 && label.PreferredWidth > room; keep--)
            if (!char.IsLowSurrogate(name[keep])) label.Content = name[..keep] + "…";
    }
}
