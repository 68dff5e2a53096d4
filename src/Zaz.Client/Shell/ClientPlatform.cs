using Zaz.Client.Platform;
using Zaz.Engine;
using Zaz.Protocol.Discovery;

namespace Zaz.Client.Shell;

/// <summary>
/// What the app gives the client of the machine it runs on, one per running client in its stage's services.
/// Headless runs take the defaults.
/// </summary>
public sealed class ClientPlatform
{
    /// <summary>The native side: WeChat, payment, location, sharing, clipboard, browser.</summary>
    public INativeBridge Native { get; init; } = new NoNativeBridge();

    /// <summary>The app's persistent data folder (screenshots, voice files).</summary>
    public string PersistentDataPath { get; set; } = Path.GetTempPath();

    /// <summary>Where connections to the game server come from; null keeps the client's own.</summary>
    public IServerLinkFactory? Links { get; init; }

    /// <summary>The game servers heard on the local network lately; null where nobody listens for them.</summary>
    public Func<IReadOnlyList<FoundServer>>? NearbyServers { get; set; }

    /// <summary>The screen, read for screenshots; null where nothing is drawn.</summary>
    public IScreenCapture? Screen { get; set; }

    /// <summary>Reads downloaded pictures (profile pictures); null shows none.</summary>
    public IPictureDecoder? Pictures { get; init; }

    /// <summary>The microphone; a machine without one records nothing.</summary>
    public IMicrophone Microphone { get; set; } = NoMicrophone.Instance;

    /// <summary>The room to sit down in once signed in; null opens the lobby.</summary>
    public int? JoinRoom { get; init; }

    /// <summary>Where the sign-in keeps WeChat's tokens and the account credentials; by default a store of its own in the data folder.</summary>
    public IProtectedStore Credentials
    {
        get => credentials ??= new DesktopProtectedStore(PersistentDataPath);
        set => credentials = value;
    }

    IProtectedStore? credentials;

    /// <summary>The HTTP client of this client (WeChat, profile pictures, voice files); tests replace it or point it at a stub.</summary>
    public IHttp Http { get; set; } = new DesktopHttp();

    /// <summary>
    /// Seconds the keep-alive probe waits for its answer before the connection counts as lost; null keeps the
    /// client's own. A test whose frames run faster than the wall clock gives a server under load more frames.
    /// </summary>
    public float? KeepAliveTimeout { get; init; }

    /// <summary>Picks the digit of a device's test identities.</summary>
    public Random TestDigits { get; set; } = Random.Shared;

    /// <summary>The local date and time the windows show and the daily token refresh compares; tests set their own.</summary>
    public Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;
}
