/*
 * Turns messages into length-prefixed frames and back. Encoding runs Begin, then the fields, then
 * Finish: Begin reserves four bytes for the length, and Finish fills them once the body size is
 * known and hands the buffer over as a PooledFrame. A receiver can call ReadBodyLength on the
 * prefix and DecodeBody on the bytes after it, while DecodeFrame does both for a frame that
 * arrives whole. WriteFields and DecodeBody must take each message's fields in the same order,
 * since nothing on the wire names them.
 */
using System.Buffers.Binary;

namespace Zaz.Protocol;

/// <summary>
/// Frames: a 4-byte little-endian body length, then the body: one <see cref="MessageKind"/> byte and the
/// message's fields. Decoding is strict: a frame must be exactly as long as its fields, and anything wrong
/// raises <see cref="ProtocolException"/> and nothing else.
/// </summary>
public static class FrameCodec
{
    public const int LengthPrefixBytes = 4;

    /// <summary>The whole frame, length prefix included.</summary>
    public static byte[] Encode(ProtocolMessage message, ProtocolLimits? limits = null)
    {
        using var frame = EncodePooled(message, limits);
        return frame.Span.ToArray();
    }

    /// <summary>The whole frame in a pooled buffer, for a sender that disposes of it once written.</summary>
    public static PooledFrame EncodePooled(ProtocolMessage message, ProtocolLimits? limits = null)
    {
        var writer = Begin(message.Kind, limits);
        try
        {
            WriteFields(ref writer, message);
            return Finish(ref writer);
        }
        catch
        {
            // Finish gives the buffer away only as its last step, so an exception in the try
            // leaves it with the writer and it is released here. After a successful return the
            // PooledFrame owns it.
            writer.Release();
            throw;
        }
    }

    /// <summary>A command's frame in a pooled buffer, as <see cref="EncodePooled"/> of a <see cref="CommandMessage"/>.</summary>
    public static PooledFrame EncodeCommand(string command, TypedObject data, ProtocolLimits? limits = null)
    {
        var writer = Begin(MessageKind.Command, limits);
        try
        {
            // Same fields in the same order as the CommandMessage case of WriteFields, without
            // building a message; a change to one needs the same change in the other.
            writer.WriteString(command);
            TypedObjectCodec.Write(ref writer, data);
            return Finish(ref writer);
        }
        catch
        {
            writer.Release();
            throw;
        }
    }

    private static WireWriter Begin(MessageKind kind, ProtocolLimits? limits)
    {
        var writer = new WireWriter(limits ?? ProtocolLimits.Default);
        // Placeholder for the length, which is unknown until the fields are written; Finish
        // overwrites it at offset 0.
        writer.WriteUInt32(0);
        writer.WriteByte((byte)kind);
        return writer;
    }

    private static PooledFrame Finish(ref WireWriter writer)
    {
        // The prefix does not count itself: a writer holding 12 bytes gives a body length of 8.
        // The limit covers the body alone, so with the default of 1048576 the largest frame is
        // 1048580 bytes.
        var bodyLength = writer.Length - LengthPrefixBytes;
        if (bodyLength > writer.Limits.MaxFrameBytes)
            throw new ProtocolException($"cannot send a frame of {bodyLength} bytes: the limit is {writer.Limits.MaxFrameBytes}");
        writer.PatchUInt32(0, (uint)bodyLength);
        return writer.Detach();
    }

    /// <summary>Reads a length prefix and checks it before anyone allocates a buffer for the body.</summary>
    public static int ReadBodyLength(ReadOnlySpan<byte> prefix, ProtocolLimits? limits = null)
    {
        limits ??= ProtocolLimits.Default;
        if (prefix.Length < LengthPrefixBytes) throw new ProtocolException("bad frame: length prefix cut short");
        var length = BinaryPrimitives.ReadUInt32LittleEndian(prefix);
        if (length == 0) throw new ProtocolException("bad frame: empty body");
        // Compared as unsigned, before the cast: a prefix of FF FF FF FF is 4294967295 here and is
        // refused, where a signed read would give -1 and slip under the limit.
        if (length > (uint)limits.MaxFrameBytes)
            throw new ProtocolException($"bad frame: body of {length} bytes above the limit {limits.MaxFrameBytes}");
        return (int)length;
    }

    /// <summary>Decodes one whole frame, length prefix included, as a WebSocket message carries it.</summary>
    public static ProtocolMessage DecodeFrame(ReadOnlySpan<byte> frame, ProtocolLimits? limits = null)
    {
        limits ??= ProtocolLimits.Default;
        var length = ReadBodyLength(frame, limits);
        // ReadBodyLength has already proved that four bytes are there, so the subtraction cannot
        // go negative. With a prefix of 6 only a 10-byte frame passes: 9 bytes is cut short and 11
        // has bytes left over.
        if (frame.Length - LengthPrefixBytes != length)
            throw new ProtocolException($"bad frame: prefix says {length} bytes, {frame.Length - LengthPrefixBytes} follow");
        return DecodeBody(frame[LengthPrefixBytes..], limits);
    }

    /// <summary>Decodes a frame body: the kind byte and the fields, nothing more.</summary>
    public static ProtocolMessage DecodeBody(ReadOnlySpan<byte> body, ProtocolLimits? limits = null)
    {
        var reader = new WireReader(body, limits ?? ProtocolLimits.Default);
        var kind = reader.ReadByte();
        // Constructor arguments are evaluated left to right, so their order is the order of the
        // fields on the wire. A byte that names no kind, such as 0 or 10, survives the cast and
        // ends in the last arm.
        ProtocolMessage message = (MessageKind)kind switch
        {
            MessageKind.Handshake => ReadHandshake(ref reader),
            MessageKind.HandshakeAccepted => new HandshakeAcceptedMessage(reader.ReadUInt16()),
            MessageKind.LoginRequest => new LoginRequestMessage(reader.ReadString(), reader.ReadString(), reader.ReadString()),
            MessageKind.LoginAccepted => new LoginAcceptedMessage(reader.ReadString(), reader.ReadString()),
            MessageKind.LoginRefused => new LoginRefusedMessage(reader.ReadInt16(), reader.ReadString()),
            MessageKind.Command => new CommandMessage(reader.ReadName(), TypedObjectCodec.Read(ref reader)),
            MessageKind.Close => new CloseMessage(reader.ReadString()),
            MessageKind.Ping => new PingMessage(reader.ReadInt64()),
            MessageKind.Pong => new PongMessage(reader.ReadInt64()),
            _ => throw reader.Error($"unknown message kind {kind}"),
        };
        reader.ExpectEnd();
        return message;
    }

    private static HandshakeMessage ReadHandshake(ref WireReader reader)
    {
        if (!reader.ReadBytes(ProtocolVersion.Magic.Length).SequenceEqual(ProtocolVersion.Magic))
            throw reader.Error("handshake without the Zaz magic: not a Zaz client");
        // The version is passed on unjudged: a handshake with version 2 decodes as well as one
        // with version 1, so comparing it with ProtocolVersion.Current is left to the caller.
        return new HandshakeMessage(reader.ReadUInt16());
    }

    /// <summary>
    /// Begin has already written the kind byte from message.Kind, so the type matched here must
    /// agree with that property, or the peer reads the fields as another message.
    /// </summary>
    private static void WriteFields(ref WireWriter writer, ProtocolMessage message)
    {
        switch (message)
        {
            case HandshakeMessage m:
                writer.WriteBytes(ProtocolVersion.Magic);
                writer.WriteUInt16(m.Version);
                break;
            case HandshakeAcceptedMessage m: writer.WriteUInt16(m.Version); break;
            case LoginRequestMessage m:
                writer.WriteString(m.UserName);
                writer.WriteString(m.Password);
                writer.WriteString(m.Zone);
                break;
            case LoginAcceptedMessage m:
                writer.WriteString(m.UserName);
                writer.WriteString(m.Zone);
                break;
            case LoginRefusedMessage m:
                writer.WriteInt16(m.Code);
                writer.WriteString(m.Message);
                break;
            case CommandMessage m:
                writer.WriteString(m.Command);
                TypedObjectCodec.Write(ref writer, m.Data);
                break;
            case CloseMessage m: writer.WriteString(m.Reason); break;
            case PingMessage m: writer.WriteInt64(m.Stamp); break;
            case PongMessage m: writer.WriteInt64(m.Stamp); break;
            default: throw new ProtocolException($"cannot send a message of type {message.GetType().Name}");
        }
    }
}
