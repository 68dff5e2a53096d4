using System.Buffers;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;
using Zaz.Protocol.Messages;

namespace Zaz.Server.Rooms;

/// <summary>
/// One round as the replay plays it back: the room at the deal, the three dealt hands, and every table message
/// of the round in order, each carrying its name under "function".
/// </summary>
/// <remarks>
/// The room and the messages are kept as their frames, one after another in one growing array, and decoded only
/// when the round ends. A round's messages live as long as the round, through many collections: as objects
/// they were most of what a room held, and each new one was a reference from the old heap into the young one.
/// The array itself comes from the shared pool and goes back to it at <see cref="Release"/>: a new array at
/// each doubling of every round was young memory that lived as long as the round too.
/// </remarks>
public sealed class ReplayLog
{
    private const string RoomMessage = "room";
    private const int FirstCapacity = 2048;

    private readonly int[][] _hands = [[], [], []];
    private byte[] _frames = [];
    private int _length;

    public ReplayLog(RoomState room) => RoomFrame = FrameCodec.Encode(new CommandMessage(RoomMessage, room.ToObject()));

    private ReplayLog(byte[] roomFrame) => RoomFrame = roomFrame;

    /// <summary>The room at the deal, as one frame (what the journal keeps of it).</summary>
    public byte[] RoomFrame { get; }

    /// <summary>The log of a round whose room at the deal is <paramref name="roomFrame"/>; null when it cannot be read.</summary>
    public static ReplayLog? FromRoomFrame(byte[] roomFrame) => DecodeRoom(roomFrame) is null ? null : new ReplayLog(roomFrame);

    public void Dealt(int seat, IEnumerable<int> hand) => _hands[seat] = hand.ToArray();

    public void Add(string message, TypedObject body)
    {
        using var frame = FrameCodec.EncodeCommand(message, body);
        if (_length + frame.Length > _frames.Length)
            Grow(_length + frame.Length);
        frame.Span.CopyTo(_frames.AsSpan(_length));
        _length += frame.Length;
    }

    /// <summary>Gives the frames' array back to the pool; the log is empty after it and is not used again.</summary>
    public void Release()
    {
        var frames = _frames;
        _frames = [];
        _length = 0;
        if (frames.Length > 0)
            ArrayPool<byte>.Shared.Return(frames);
    }

    private void Grow(int needed)
    {
        var larger = ArrayPool<byte>.Shared.Rent(Math.Max(FirstCapacity, Math.Max(_frames.Length * 2, needed)));
        _frames.AsSpan(0, _length).CopyTo(larger);
        var old = _frames;
        _frames = larger;
        if (old.Length > 0)
            ArrayPool<byte>.Shared.Return(old);
    }

    /// <summary>The "video" object of "GHZVideo".</summary>
    public TypedObject ToVideo()
    {
        var actions = new List<TypedObject>();
        var rest = _frames.AsSpan(0, _length);
        while (!rest.IsEmpty)
        {
            var length = FrameCodec.LengthPrefixBytes + FrameCodec.ReadBodyLength(rest);
            var message = (CommandMessage)FrameCodec.DecodeFrame(rest[..length]);
            var entry = new TypedObject(message.Data.Count + 1).PutUtfString(GameKeys.Function, message.Command);
            foreach (var key in message.Data.Keys)
                Copy(message.Data, entry, key);
            actions.Add(entry);
            rest = rest[length..];
        }
        return new ReplayRound(DecodeRoom(RoomFrame)!, _hands, [.. actions]).ToObject();
    }

    private static RoomState? DecodeRoom(byte[] frame)
    {
        try
        {
            return FrameCodec.DecodeFrame(frame) is CommandMessage message ? RoomState.From(message.Data) : null;
        }
        catch (ProtocolException)
        {
            return null;
        }
    }

    private static void Copy(TypedObject from, TypedObject to, string key)
    {
        switch (from.KindOf(key))
        {
            case TypedKind.Int: to.PutInt(key, from.GetInt(key)); break;
            case TypedKind.Long: to.PutLong(key, from.GetLong(key)); break;
            case TypedKind.Float: to.PutFloat(key, from.GetFloat(key)); break;
            case TypedKind.Bool: to.PutBool(key, from.GetBool(key)); break;
            case TypedKind.UtfString: to.PutUtfString(key, from.GetUtfString(key)); break;
            case TypedKind.IntArray: to.PutIntArray(key, from.GetIntArray(key)); break;
            case TypedKind.BoolArray: to.PutBoolArray(key, from.GetBoolArray(key)); break;
            case TypedKind.UtfStringArray: to.PutUtfStringArray(key, from.GetUtfStringArray(key)); break;
            case TypedKind.ObjectArray: to.PutObjectArray(key, from.GetObjectArray(key)); break;
            case TypedKind.Object: to.PutObject(key, from.GetObject(key)!); break;
        }
    }
}
