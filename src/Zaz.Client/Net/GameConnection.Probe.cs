using System.Collections;
using Zaz.Client.Shell;
using Zaz.Engine;
using Zaz.Protocol;
using Zaz.Protocol.Catalog;

namespace Zaz.Client.Net;

public sealed partial class GameConnection
{
    /// <summary>Quiet time after an answer before the next probe.</summary>
    public const float ProbeInterval = 10f;
    /// <summary>How long a probe may wait for its answer.</summary>
    public const float ProbeTimeout = 5f;
    public const float QuickProbeWarning = 3f;
    public const float QuickProbeGrace = 1f;
    public const string PoorNetworkHint = "网络环境较差，准备重新连接";

    /// <summary>Restarts the keep-alive probe: a "WebTest" 10 s from now, and a drop 5 s after it without an answer.</summary>
    public void StartWebTest()
    {
        StopAllCoroutines();
        StartCoroutine(Probe());
    }

    /// <summary>Probes at once, on the return from the background; an answer within 4 s restarts the normal probe.</summary>
    public void StartWebTestNow()
    {
        if (Link is not { IsConnected: true }) return;
        StopAllCoroutines();
        StartCoroutine(QuickProbe());
        SendRequestNoBack(GameCommands.WebTest);
    }

    /// <summary>The server's answer to a probe.</summary>
    public void WebTest(TypedObject result) => StartWebTest();

    private IEnumerator Probe()
    {
        yield return new WaitForSeconds(ProbeInterval);
        SendRequestNoBack(GameCommands.WebTest);
        yield return new WaitForSeconds(this.Platform().KeepAliveTimeout ?? ProbeTimeout);
        Disconnect(false);
    }

    private IEnumerator QuickProbe()
    {
        yield return new WaitForSeconds(QuickProbeWarning);
        this.Windows().Hint(PoorNetworkHint);
        yield return new WaitForSeconds(QuickProbeGrace);
        Disconnect(false);
    }
}
