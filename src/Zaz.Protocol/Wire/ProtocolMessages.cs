namespace Zaz.Protocol;

/// <summary>One decoded frame. The records below are the whole vocabulary of the library.</summary>
public abstract record ProtocolMessage
{
    public abstract MessageKind Kind { get; }
}

/// <summary>Client → server, first frame: the protocol version the client speaks.</summary>
public sealed record HandshakeMessage(ushort Version) : ProtocolMessage
{
    public override MessageKind Kind => MessageKind.Handshake;
}

/// <summary>Server → client: the handshake is accepted; the client may log in.</summary>
public sealed record HandshakeAcceptedMessage(ushort Version) : ProtocolMessage
{
    public override MessageKind Kind => MessageKind.HandshakeAccepted;
}

/// <summary>Client → server: zone login.</summary>
public sealed record LoginRequestMessage(string UserName, string Password, string Zone) : ProtocolMessage
{
    public override MessageKind Kind => MessageKind.LoginRequest;

    // Records print every member; the password must never reach a log.
    protected override bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append("UserName = ").Append(UserName).Append(", Password = ***, Zone = ").Append(Zone);
        return true;
    }
}

/// <summary>Server → client: logged in as <see cref="UserName"/> into <see cref="Zone"/>.</summary>
public sealed record LoginAcceptedMessage(string UserName, string Zone) : ProtocolMessage
{
    public override MessageKind Kind => MessageKind.LoginAccepted;
}

/// <summary>Server → client: login refused with a code (see <see cref="LoginErrorCode"/>) and a message.</summary>
public sealed record LoginRefusedMessage(short Code, string Message) : ProtocolMessage
{
    public override MessageKind Kind => MessageKind.LoginRefused;
}

/// <summary>Either way: a named command with its object.</summary>
public sealed record CommandMessage(string Command, TypedObject Data) : ProtocolMessage
{
    public override MessageKind Kind => MessageKind.Command;
}

/// <summary>Either way: the sender is closing the connection, and why.</summary>
public sealed record CloseMessage(string Reason) : ProtocolMessage
{
    public override MessageKind Kind => MessageKind.Close;
}

/// <summary>Either way: asks the peer for a <see cref="PongMessage"/> with the same stamp.</summary>
public sealed record PingMessage(long Stamp) : ProtocolMessage
{
    public override MessageKind Kind => MessageKind.Ping;
}

/// <summary>The answer to a <see cref="PingMessage"/>.</summary>
public sealed record PongMessage(long Stamp) : ProtocolMessage
{
    public override MessageKind Kind => MessageKind.Pong;
}
