using BenchmarkDotNet.Attributes;
using Zaz.Server.Accounts;
using Zaz.Server.Voice;

namespace Zaz.Bench;

/// <summary>
/// What each way of signing in costs the server: a credential's digest compared (every sign-in of a known
/// machine), a password verified (a sign-in on another machine, rate-limited per account), and a voice ticket
/// issued and checked.
/// </summary>
[MemoryDiagnoser]
public class AccountSignInBench
{
    private readonly Credential _credential = Credential.Issue(100_000);
    private byte[] _digest = [];
    private string _passwordHash = "";
    private readonly VoiceTickets _tickets = new(new byte[32], TimeProvider.System, TimeSpan.FromMinutes(2));
    private string _ticket = "";

    [GlobalSetup]
    public void Setup()
    {
        _digest = _credential.Digest();
        _passwordHash = PasswordHashing.Hash("correct horse");
        _ticket = _tickets.Issue(100_000, 123_456);
    }

    [Benchmark(Description = "credential: parse and compare its digest")]
    public bool CredentialCheck() => Credential.Parse(_credential.ToString())!.Value.Matches(_digest);

    [Benchmark(Description = "password: PBKDF2-SHA256 verify, 600,000 iterations")]
    public bool PasswordVerify() => PasswordHashing.Verify("correct horse", _passwordHash);

    [Benchmark(Description = "voice ticket: issue and check")]
    public bool Ticket() => _tickets.Check(_tickets.Issue(100_000, 123_456)) is not null && _tickets.Check(_ticket) is not null;
}
