using Zaz.Client.Net;
using Zaz.Client.Shell;
using Zaz.Client.Tests.Shell;
using Zaz.Engine;
using Zaz.Protocol;

namespace Zaz.Client.Tests.Net;

/// <summary>The client's scene with helpers for driving its link: connect, push messages, read what was sent.</summary>
internal static class LinkScene
{
    /// <summary>Connects through the scripted factory and runs the frame in which the zone login completes.</summary>
    public static FakeServerConnection LogIn(this ShellScene scene)
    {
        scene.Stage.Connection()!.Connect();
        scene.Stage.Step();
        var link = scene.Links.Last;
        Assert.Equal(ConnectionState.LoggedIn, link.State);
        return link;
    }

    /// <summary>What the client sent under <paramref name="command"/>, oldest first.</summary>
    public static TypedObject[] SentAs(this FakeServerConnection link, string command) =>
        link.Sent.Where(s => s.Command == command).Select(s => s.Data).ToArray();

    public static string? HintText(this Stage stage) => stage.Windows().HintWindow?.GetComponent<FloatingHint>()?.content?.Content;

    public static GameConnection Live(this ShellScene scene) => scene.Stage.Connection() ?? throw new InvalidOperationException("no live client");

    /// <summary>A reply or message from the server; it is taken from the library at the next fixed step.</summary>
    public static TypedObject Reply(bool success = true, string? reason = null)
    {
        var data = new TypedObject().PutBool("success", success);
        if (reason is not null) data.PutUtfString("reason", reason);
        return data;
    }

    /// <summary>A window that asks the server and writes down the replies it is handed.</summary>
    public static (Element Window, Asker Asker) Asker(this ShellScene scene, string name = "asker")
    {
        var window = new Element(name);
        var asker = window.AddComponent<Asker>();
        scene.Stage.AddRoot(window);
        return (window, asker);
    }
}

public sealed class Asker : Behaviour
{
    public List<TypedObject> Replies { get; } = [];
    public List<TypedObject> Others { get; } = [];

    public void Done(TypedObject reply) => Replies.Add(reply);

    public void Other(TypedObject reply) => Others.Add(reply);
}
