using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Shell;

/// <summary>
/// What one running client remembers across windows and reloads of the scene: the sign-in's status line, the
/// notice lines still to scroll, the profile pictures already fetched, a room to join or a password sign-in
/// waiting for the connection, when the lobby last asked for a position, and the seat the replay watches.
/// Kept in the stage's services; two clients never share it.
/// </summary>
public sealed class ClientSession
{
    /// <summary>The sign-in's status text, written by every step with or without a login window.</summary>
    public string SignInTrace { get; set; } = "";

    /// <summary>Notice lines waiting, the one being shown first.</summary>
    public List<string> NoticeLines { get; } = [];

    /// <summary>Profile pictures by address, each downloaded once.</summary>
    public Dictionary<string, Sprite> HeadPictures { get; } = new(StringComparer.Ordinal);

    /// <summary>The room to sit down in once signed in; null opens the lobby.</summary>
    public int? PendingJoin { get; set; }

    /// <summary>A sign-in with user number and password typed on the login screen, waiting for its "UserLogin".</summary>
    public (long Id, string Password)? PendingPassword { get; set; }

    /// <summary>When the lobby last asked the device for its position.</summary>
    public DateTime LastLocationAsk { get; set; } = DateTime.MinValue;

    /// <summary>The library's connection to the game server; read by the background worker's thread too.</summary>
    public IServerConnection? ServerLink
    {
        get => Volatile.Read(ref serverLink);
        set => Volatile.Write(ref serverLink, value);
    }

    IServerConnection? serverLink;

    /// <summary>The seat a replay is watched from; -1 until one is chosen (the user's own).</summary>
    public int ReplaySeat { get; set; } = -1;
}

public static class ClientSessionExtensions
{
    public static ClientSession Session(this Component component) => component.Stage!.Services.Get<ClientSession>();

    public static ClientSession Session(this Stage stage) => stage.Services.Get<ClientSession>();
}
