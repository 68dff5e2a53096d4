using System.Security.Cryptography;
using System.Text;
using Zaz.Protocol;

namespace Zaz.Client.Platform;

/// <summary>The real connection library on a desktop computer.</summary>
public sealed class ServerLinkDesktop : IServerLinkFactory
{
    public const int DefaultPort = 9933;
    public const int DefaultHttpPort = 9934;

    private readonly ServerConnectionOptions? _options;

    // One schedule for the connections made in turn, so attempts at an unreachable server space out.
    private readonly ReconnectSchedule _schedule = new();

    public ServerLinkDesktop(int port = DefaultPort, int httpPort = DefaultHttpPort, ServerConnectionOptions? options = null)
    {
        Port = port;
        HttpPort = httpPort;
        _options = options;
        DeviceId = MachineId();
    }

    public int Port { get; }
    public int HttpPort { get; }
    public string DeviceId { get; }

    public IServerConnection Create(Action<string> errorLog) =>
        new ServerConnection(_options, new ServerLinkErrorLogger(errorLog), schedule: _schedule);

    public void WaitBetweenPasses(TimeSpan gap, CancellationToken cancel) => cancel.WaitHandle.WaitOne(gap);

    /// <summary>A digest of the machine and account names: stable, and reveals neither.</summary>
    private static string MachineId()
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "\n" + Environment.UserName));
        return Convert.ToHexStringLower(digest.AsSpan(0, 8));
    }
}
