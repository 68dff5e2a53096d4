namespace Zaz.Protocol;

internal enum EnqueueResult
{
    Queued,
    /// <summary>The bounds are reached: the peer is not reading.</summary>
    Full,
    /// <summary>The connection is closing; nothing more goes out.</summary>
    Closed,
}
