using System.Collections.Immutable;

namespace Zaz.Server.Rules;

/// <summary>
/// The table as one seat may see it: its own hand, kans and blacks; every seat's melds (another seat's concealed
/// four with its cards hidden as 0), dead rows and no-hu marks; the shown card; its pending board.
/// <see cref="ShownSeat"/> is -1 when no card lies face up.
/// </summary>
public sealed record SeatView(
    int Seat,
    int Dealer,
    RoomOptions Options,
    ImmutableArray<int> Hand,
    ImmutableArray<int> Kans,
    ImmutableArray<int> Blacks,
    ImmutableArray<ImmutableArray<Hua>> Melds,
    ImmutableArray<ImmutableArray<int>> DeadRows,
    ImmutableArray<bool> NoHu,
    ImmutableArray<int> HandCounts,
    int ShownCard,
    int ShownSeat,
    bool ShownIsDraw,
    ChoiceBoard? Board,
    int WallLeft,
    int Turn,
    ExpectKind? Expected,
    bool IsOver);
