namespace Zaz.Protocol;

/// <summary>A token cancelled by its owner's token or after a delay on the given clock, whichever comes first.</summary>
internal sealed class LinkedDeadline : IDisposable
{
    private readonly CancellationTokenSource _timed;
    private readonly CancellationTokenRegistration _link;

    public LinkedDeadline(CancellationToken owner, TimeSpan delay, TimeProvider time)
    {
        _timed = new CancellationTokenSource(delay, time);
        _link = owner.UnsafeRegister(static state => ((CancellationTokenSource)state!).Cancel(), _timed);
    }

    public CancellationToken Token => _timed.Token;

    public void Dispose()
    {
        _link.Dispose();
        _timed.Dispose();
    }
}
