using System.Numerics;
using Zaz.Engine;
using static Zaz.Client.Table.Templates.TableTemplate;

namespace Zaz.Client.Table.Templates;

/// <summary>
/// Where one seat's parts lie on a table view, in window units (origin bottom-left); rectangles as (x, y,
/// width, height). <paramref name="Voice"/> is where the tail of the seat's speech bubbles points.
/// </summary>
public sealed record SeatPlace(
    Vector4 Info, Vector4 Xi, Vector4 Bad, int BadColumns, TextAnchor BadAlign,
    Vector4 Word, TextAnchor WordAlign, bool WordsWrap, Vector2 Out, Vector2 Say, Vector2 Ready, Vector2 Voice, bool Local)
{
    public Vector2 InfoAt => new(Info.X, Info.Y);
    public Vector2 InfoSize => new(Info.Z, Info.W);
}

/// <summary>
/// The three seats' places, the same for the live table and the replay, so a replay shows every plate, meld
/// and dead card where the table showed it.
/// </summary>
public static class SeatPlaces
{
    /// <summary>The local seat's melds: two rows of four between the hand's end and the plate.</summary>
    public const int LocalMeldColumns = 4;
    public const float MeldGap = 4;
    const float LocalMeldsWidth = LocalMeldColumns * SmallWidth + (LocalMeldColumns - 1) * MeldGap;

    /// <summary>
    /// The local seat's dead cards: four to a row above its points, four rows high below the next seat's plate;
    /// a longer pile overlaps its rows within that height.
    /// </summary>
    public const int LocalDeadRows = 4;

    public const float HeadSize = 58;
    /// <summary>How far below the local plate's top its picture begins, leaving the top edge to the turn's seconds.</summary>
    public const float LocalHeadTop = 14;

    /// <summary>By child: the local (or watched) seat, the next seat, the one after.</summary>
    public static readonly IReadOnlyList<SeatPlace> All =
    [
        // Child 0, the local seat: its plate at the bottom right, its dead cards above it (growing upwards from its
        // points), its melds beside it
        // at the hand's end (two rows of four, growing leftwards from the plate). Its points stand clear of the
        // badges over the plate's top; its bubbles open above the discard line, never over the hand.
        new(new(840, 8, 112, 124), new(840, 148, 112, 18), new(836, 168, 120, LocalDeadRows * (SmallHeight + 1) - 1), 4, TextAnchor.LowerRight,
            new(HandRight + 6, 6, LocalMeldsWidth, 2 * MeldHeight + 8), TextAnchor.LowerRight, true, new(480, 332), new(330, 340), new(786, 70),
            new(836, 266), true),
        // Child 1, the next seat, at the right: melds grow leftwards from its plate, dead cards below them. The
        // side seats announce above their meld rows (which end at y = 432), so a meld landing there stays in sight.
        new(new(852, 316, 100, 118), new(852, 450, 100, 18), new(560, 264, 284, 62), 10, TextAnchor.UpperRight,
            new(440, 330, 404, MeldHeight), TextAnchor.LowerRight, false, new(560, 382), new(680, 486), new(802, 375), new(852, 424), false),
        // Child 2, the seat after, at the left: melds grow rightwards from its plate, dead cards below them.
        new(new(8, 316, 100, 118), new(8, 280, 100, 18), new(116, 264, 284, 62), 10, TextAnchor.UpperLeft,
            new(116, 330, 404, MeldHeight), TextAnchor.LowerLeft, false, new(400, 382), new(280, 486), new(158, 375), new(108, 424), false),
    ];
}
