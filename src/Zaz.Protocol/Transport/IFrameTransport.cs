namespace Zaz.Protocol;

/// <summary>
/// Carries whole frames over one connection. One reader and one writer may use it at the same time.
/// </summary>
internal interface IFrameTransport : IAsyncDisposable
{
    /// <summary>The next message, or null when the peer ended the connection between frames.</summary>
    /// <exception cref="ProtocolException">The bytes are not a valid frame.</exception>
    ValueTask<ProtocolMessage?> ReceiveAsync(CancellationToken cancellation);

    ValueTask SendAsync(ReadOnlyMemory<byte> frame, CancellationToken cancellation);

    /// <summary>Tells the peer nothing more will be sent, after the frames already written.</summary>
    Task CloseOutputAsync(CancellationToken cancellation);

    /// <summary>
    /// Reads and throws away whatever the peer still sends until it closes, so that a peer whose bytes were
    /// refused still receives the close frame rather than a reset.
    /// </summary>
    Task DrainAsync(CancellationToken cancellation);

    /// <summary>Cuts the connection at once; pending reads and writes fail.</summary>
    void Abort();
}
