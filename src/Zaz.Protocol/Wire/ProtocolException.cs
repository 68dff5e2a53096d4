namespace Zaz.Protocol;

/// <summary>
/// Bytes that are not a valid frame, or an object that cannot be encoded within the limits. The only exception
/// the codec throws; a connection that receives bad bytes is closed with this message as its reason.
/// </summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string message) : base(message) { }
}
