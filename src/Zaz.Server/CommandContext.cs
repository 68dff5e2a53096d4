using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Protocol.Catalog;
using Zaz.Server.Storage;

namespace Zaz.Server;

/// <summary>One command from one session, and the ways to answer it.</summary>
public sealed class CommandContext
{
    public CommandContext(ISession session, UserRecord? user, string command, TypedObject parameters,
        CancellationToken cancellation = default)
    {
        Session = session;
        Cancellation = cancellation;
        User = user;
        Command = command;
        Params = parameters;
        Father = parameters.TryGetInt(GameKeys.Father, out var father) ? father : GameKeys.NoFather;
        if (ServerMetrics.ReplyTime.Enabled) _dispatchedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private readonly long _dispatchedAt;

    public ISession Session { get; }

    /// <summary>Cancelled once the session has ended: what the command still waits for is nobody's business then.</summary>
    public CancellationToken Cancellation { get; }

    /// <summary>The signed-in user; null before "UserLogin".</summary>
    public UserRecord? User { get; }

    public string Command { get; }

    public TypedObject Params { get; }

    /// <summary>The client's callback key, -1 when it routes no reply.</summary>
    public int Father { get; }

    /// <summary>True once a reply has been sent.</summary>
    public bool Answered { get; private set; }

    /// <summary>
    /// Answers the command with <paramref name="body"/>: "function" (the command's name unless another is
    /// given) and "father" are set, and "success" true is added unless the body has its own.
    /// </summary>
    public void Reply(TypedObject body, string? function = null)
    {
        if (!body.ContainsKey(GameKeys.Success)) body.PutBool(GameKeys.Success, true);
        var name = function ?? Command;
        body.PutUtfString(GameKeys.Function, name);
        body.PutInt(GameKeys.Father, Father);
        var first = !Answered;
        Answered = true;
        Session.Send(name, body);
        if (first && _dispatchedAt != 0) ServerMetrics.RecordReply(Command, _dispatchedAt);
    }

    /// <summary>Answers with "success" true and the keys of <paramref name="body"/>, if any.</summary>
    public void ReplySuccess(TypedObject? body = null, string? function = null)
    {
        body ??= new TypedObject();
        body.PutBool(GameKeys.Success, true);
        Reply(body, function);
    }

    /// <summary>Answers with "success" false and <paramref name="reason"/>, which the client shows as it stands.</summary>
    public void Refuse(string reason, string? function = null) =>
        Reply(new TypedObject().PutBool(GameKeys.Success, false).PutUtfString(GameKeys.Reason, reason), function);

    /// <summary>Sends a message with "father" -1 to any session.</summary>
    public void SendTo(ISession session, string name, TypedObject body) => session.SendMessage(name, body);
}
