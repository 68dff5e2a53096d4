using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Server;
using Zaz.Server.Storage;

namespace Zaz.Server;

/// <summary>
/// Finds the handler of a command by its name and runs it. Whatever a handler does wrong, the client gets an
/// answer and the session goes on: an unknown command, a command that needs a sign-in and a handler that
/// throws are all answered with "success" false and a reason.
/// </summary>
public sealed class CommandRouter
{
    private readonly ConcurrentDictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly ILogger _logger;

    public CommandRouter(ILogger logger) => _logger = logger;

    /// <summary>
    /// Registers the handler of <paramref name="command"/>. Unless <paramref name="beforeSignIn"/> is set, the
    /// command is refused until the session has signed in with "UserLogin".
    /// </summary>
    public void Register(string command, Func<CommandContext, ValueTask> handler, bool beforeSignIn = false)
    {
        if (!_routes.TryAdd(command, new Route(handler, beforeSignIn)))
            throw new InvalidOperationException($"The command {command} has a handler already.");
    }

    /// <summary>Runs the command's handler; never throws.</summary>
    /// <param name="cancellation">Cancelled when the session ends.</param>
    public async ValueTask DispatchAsync(ISession session, UserRecord? user, string command, TypedObject parameters,
        CancellationToken cancellation = default)
    {
        var context = new CommandContext(session, user, command, parameters, cancellation);
        if (!_routes.TryGetValue(command, out var route))
        {
            _logger.LogInformation("Session {Session}: unknown command {Command}", session.Id, ClientText.ForLog(command));
            context.Refuse(Reasons.UnknownCommand);
            return;
        }
        if (user is null && !route.BeforeSignIn)
        {
            context.Refuse(Reasons.NotSignedIn);
            return;
        }
        try
        {
            await route.Handler(context);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // The session ended while the command waited; there is nobody to answer.
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Session {Session} user {User}: command {Command} failed", session.Id, user?.Id, command);
            // A handler that answered before it failed has been heard; a second answer would only confuse.
            if (!context.Answered) context.Refuse(Reasons.ServerError);
        }
    }

    private sealed record Route(Func<CommandContext, ValueTask> Handler, bool BeforeSignIn);
}
