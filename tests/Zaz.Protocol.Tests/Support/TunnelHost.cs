/*
 * Runs a minimal web application that maps the tunnel onto a given GameListener. StartAsync maps
 * the tunnel, starts the application and reads back the port the system chose. Disposal stops and
 * disposes the application only; the listener stays with its owner.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zaz.Protocol.Tests;

/// <summary>Kestrel on an ephemeral loopback port with the web tunnel of a <see cref="TestServer"/>.</summary>
internal sealed class TunnelHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private TunnelHost(WebApplication app, int port)
    {
        _app = app;
        Port = port;
    }

    public int Port { get; }

    public static async Task<TunnelHost> StartAsync(GameListener listener)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.MapZazTunnel(listener);
        await app.StartAsync();
        // Read after the start, because only then does the address list hold the real port instead
        // of the 0 given to Listen.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new TunnelHost(app, new Uri(address).Port);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
