using System.Buffers;
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zaz.Server.Rules;

namespace Zaz.Server.Rooms.Journal;

/// <summary>
/// A room after one of its steps, as the journal keeps it: everything the room holds across rounds, and the
/// round in play as its seed and the moves the room applied to it, in order. The rules deal and play the
/// round again from those, so the round itself is never written out and stays one code path.
/// </summary>
public sealed record RoomSnapshot
{
    /// <summary>The form of this record; a server refuses a snapshot of a form it does not know.</summary>
    public const int CurrentForm = 1;

    // A snapshot as the journal keeps it is this byte and the JSON compressed; a plain one starts with '{'.
    private const byte CompressedMark = 1;
    private const int CompressionQuality = 1;
    private const int CompressionWindowBits = 16;
    private const int MaxJsonBytes = 4 << 20;

    [ThreadStatic] private static byte[]? t_packing;

    public int Form { get; init; } = CurrentForm;
    public required int Number { get; init; }
    public required RoomOptions Options { get; init; }
    public required int Cost { get; init; }
    public required string StartedAt { get; init; }
    public string? BotPictureBase { get; init; }
    public required int RoundNo { get; init; }
    public required bool AllStart { get; init; }
    public required int Dealer { get; init; }
    public required int RecordId { get; init; }
    public required int AutoMoves { get; init; }
    public required SeatSnapshot?[] Seats { get; init; }
    public VoteSnapshot? Vote { get; init; }
    public DateTimeOffset? AbandonAt { get; init; }
    public FillSnapshot[] Fills { get; init; } = [];
    public RoundSnapshot? Round { get; init; }

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(this, SnapshotJson.Default.RoomSnapshot);

    /// <summary>Writes the same bytes as <see cref="ToBytes"/> through <paramref name="json"/>, which is flushed.</summary>
    public void WriteTo(Utf8JsonWriter json)
    {
        JsonSerializer.Serialize(json, this, SnapshotJson.Default.RoomSnapshot);
        json.Flush();
    }

    /// <summary>
    /// The bytes of <see cref="ToBytes"/> (or <see cref="WriteTo"/>) in the form the journal keeps, compressed to
    /// about half: the one writer commits every room's steps, and its time goes with the bytes.
    /// </summary>
    public static byte[] Compress(ReadOnlySpan<byte> json)
    {
        var room = 1 + BrotliEncoder.GetMaxCompressedLength(json.Length);
        if (t_packing is null || t_packing.Length < room)
            t_packing = new byte[Math.Max(room, 8192)];
        t_packing[0] = CompressedMark;
        if (!BrotliEncoder.TryCompress(json, t_packing.AsSpan(1), out var written, CompressionQuality, CompressionWindowBits))
            throw new InvalidOperationException("A room's snapshot did not fit its largest compressed size.");
        return t_packing.AsSpan(0, 1 + written).ToArray();
    }

    /// <summary>Reads a snapshot as <see cref="ToBytes"/> or <see cref="Compress"/> wrote it.</summary>
    /// <exception cref="InvalidDataException">Not a snapshot this server can read.</exception>
    public static RoomSnapshot FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (!bytes.IsEmpty && bytes[0] == CompressedMark)
            return FromJson(Decompress(bytes[1..]));
        return FromJson(bytes);
    }

    private static byte[] Decompress(ReadOnlySpan<byte> packed)
    {
        for (var size = Math.Max(4096, packed.Length * 4); size <= MaxJsonBytes; size *= 2)
        {
            var json = new byte[size];
            if (BrotliDecoder.TryDecompress(packed, json, out var written))
                return json[..written];
        }
        throw new InvalidDataException("The room's compressed snapshot cannot be read.");
    }

    private static RoomSnapshot FromJson(ReadOnlySpan<byte> bytes)
    {
        RoomSnapshot? snapshot;
        try
        {
            snapshot = JsonSerializer.Deserialize(bytes, SnapshotJson.Default.RoomSnapshot);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The room's snapshot cannot be read: " + e.Message, e);
        }
        if (snapshot is null || snapshot.Form != CurrentForm || snapshot.Seats.Length != Room.SeatCount)
            throw new InvalidDataException($"The room's snapshot is of form {snapshot?.Form}, not {CurrentForm}.");
        return snapshot;
    }
}

public sealed record SeatSnapshot(RoomUser User, bool IsBot, bool Present, bool Ready, float X, float Y, int Total, int Wins,
    PatternCount[] Patterns, int[]? RoundScores = null);

public sealed record PatternCount(string Name, int Count);

/// <summary>A running dissolve vote: who asked, when it ends, and each seat's answer so far.</summary>
public sealed record VoteSnapshot(int Breaker, DateTimeOffset Ends, bool[] Chooses, bool[] Selects);

/// <summary>A computer player due to take an empty seat.</summary>
public sealed record FillSnapshot(int Seat, DateTimeOffset At);

/// <param name="DealtRoom">The room as the round's replay starts from it, in the wire's frame form.</param>
public sealed record RoundSnapshot(long Seed, int Dealer, byte[] DealtRoom, JournaledMove[] Moves);

/// <summary>One move the round accepted: a discard of <paramref name="Card"/>, or an answer to the seat's board.</summary>
/// <remarks>A value, so a room's list of moves gains no new object with each move.</remarks>
public readonly record struct JournaledMove(int Seat, RoundAction? Answer, int Card, string? Chi);

[JsonSerializable(typeof(RoomSnapshot))]
internal sealed partial class SnapshotJson : JsonSerializerContext;
