/*
 * Checks that connections made through EmbeddedServerLinks reach the right server, whether the
 * app's own server is still starting or never starts. Each test passes in a task standing for the
 * server's start, dials over loopback and calls ProcessEvents itself until a connection event is
 * recorded. Real servers are started on a folder of the test's own, and are disposed when the test
 * method ends, before Dispose deletes that folder.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Zaz.App;

namespace Zaz.App.Tests;

public sealed class EmbeddedServerLinksTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zaz-links-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task A_sign_in_asked_for_while_the_server_starts_dials_once_it_is_up_on_its_ports()
    {
        var starting = new TaskCompletionSource<EmbeddedServer>();
        var links = new EmbeddedServerLinks(starting.Task);
        using var connection = links.Create(_ => { });
        var events = new List<string>();
        connection.Connection += (ok, error) => events.Add($"connection {ok} {error}");

        // The client asks with the ports it knows now: none yet.
        connection.Connect("127.0.0.1", links.Port, "zaz", useWebTunnel: false, links.HttpPort);
        // Allows time for a premature dial or failure to show up; the list must still be empty
        // before the server exists.
        await Task.Delay(100);
        connection.ProcessEvents();
        Assert.Empty(events);

        await using var server = await EmbeddedServer.StartAsync(_folder, NullLoggerFactory.Instance);
        starting.SetResult(server);
        // Polls up to 1500 times with 10 ms between, so it gives up after some 15 seconds and the
        // assertion then fails on an empty list.
        for (var wait = 0; events.Count == 0 && wait < 1500; wait++)
        {
            await Task.Delay(10);
            connection.ProcessEvents();
        }

        // The text ends in a space because a successful connection has no error text to print.
        Assert.Equal(["connection True "], events);
        Assert.Equal((server.GamePort, server.HttpPort), (links.Port, links.HttpPort));
    }

    [Fact]
    public async Task A_server_picked_on_the_login_screen_is_dialled_on_its_own_port_whether_the_apps_own_is_up_or_not()
    {
        // The app's own server never comes up here; the picked one is another server on this machine.
        var links = new EmbeddedServerLinks(new TaskCompletionSource<EmbeddedServer>().Task);
        // The app's own start task never completes, so a link that waited for it before dialling
        // would record no event and fail here.
        await using var picked = await EmbeddedServer.StartAsync(_folder, NullLoggerFactory.Instance);
        using var connection = links.Create(_ => { });
        var events = new List<string>();
        connection.Connection += (ok, error) => events.Add($"connection {ok} {error}");

        connection.Connect("127.0.0.1", picked.GamePort, "zaz", useWebTunnel: false, picked.HttpPort);
        for (var wait = 0; events.Count == 0 && wait < 1500; wait++)
        {
            await Task.Delay(10);
            connection.ProcessEvents();
        }

        Assert.Equal(["connection True "], events);
    }
}
