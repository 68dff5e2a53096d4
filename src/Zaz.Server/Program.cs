/*
 * Runs the server from the command line to its shutdown and reports the outcome as the exit code.
 * Main loads the options, opens the log, builds the GameServer, starts it and waits until SIGINT
 * or SIGTERM completes a task; each stage needs the one before. Unusable settings go to the error
 * stream with code 2, the caught start failures go to the log with code 3, and a requested stop
 * gives 0.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Zaz.Server.Hosting;

namespace Zaz.Server;

public static class Program
{
    public const int ExitBadOptions = 2;
    public const int ExitStartFailed = 3;

    /// <summary>The server's log in its data folder; it rolls over at a size limit.</summary>
    public const string LogFileName = "zaz-server.log";

    public static async Task<int> Main(string[] args)
    {
        var parsed = ServerOptionsLoader.Command().Parse(args);
        if (ServerOptionsLoader.WantsHelp(parsed)) return await parsed.InvokeAsync();
        ServerOptions options;
        try
        {
            options = ServerOptionsLoader.Load(parsed);
        }
        catch (ServerOptionsException e)
        {
            // The log is not open yet, because its folder is itself one of the options being
            // loaded.
            await Console.Error.WriteLineAsync("zaz-server: " + e.Message);
            return ExitBadOptions;
        }

        using var loggers = LogFiles.Create(Path.Combine(options.DataFolder, LogFileName));
        var logger = loggers.CreateLogger("Zaz.Server");

        GameServer server;
        try
        {
            server = new GameServer(options, loggers);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
            or Microsoft.Data.Sqlite.SqliteException)
        {
            // The constructor threw, so there is no server to stop here, unlike in the catches
            // below.
            logger.LogCritical("Cannot start: {Reason}", e.Message);
            return ExitStartFailed;
        }
        try
        {
            // Refused before the ports open; added once they did, so a server that cannot start adds nothing
            // and a second try does not add twice.
            await DevCards.CheckAsync(server.Context.Users, options.AddCards);
            await server.StartAsync();
            await DevCards.ApplyAsync(server.Context.Users, options.AddCards, logger, server.Context.Cards);
        }
        catch (ServerOptionsException e)
        {
            // The failure may come after StartAsync, with the ports already open, so the server is
            // stopped before the exit.
            await server.StopAsync();
            await Console.Error.WriteLineAsync("zaz-server: " + e.Message);
            return ExitBadOptions;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException
            or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            await server.StopAsync();
            logger.LogCritical("Cannot start: {Reason}", e.Message);
            return ExitStartFailed;
        }

        // Without this flag the code after the await, shutdown included, could run inside the
        // signal handler's call to TrySetResult.
        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
        logger.LogInformation("Stopping");
        await server.StopAsync();
        return 0;

        void Stop(PosixSignalContext context)
        {
            // Cancel holds back the default handling, which would end the process before StopAsync
            // has run. TrySetResult lets a second signal pass without throwing.
            context.Cancel = true;
            stop.TrySetResult();
        }
    }
}
