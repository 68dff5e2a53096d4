namespace Zaz.Protocol;

/// <summary>The first byte of every frame body. The numbers are wire values and never change.</summary>
public enum MessageKind : byte
{
    Handshake = 1,
    HandshakeAccepted = 2,
    LoginRequest = 3,
    LoginAccepted = 4,
    LoginRefused = 5,
    Command = 6,
    Close = 7,
    Ping = 8,
    Pong = 9,
}
