using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zaz.Protocol;
using Zaz.Protocol.Server;

namespace Zaz.Server.Hosting;

/// <summary>The HTTP port: the web tunnel of the game protocol and whatever the modules map beside it.</summary>
internal static class HttpHost
{
    /// <param name="listeners">Where Kestrel takes its connections (a port bound already); by default it binds the options' port.</param>
    public static async Task<WebApplication> StartAsync(ServerContext context, GameListener listener,
        IEnumerable<IHttpEndpoints> endpoints, IConnectionListenerFactory? listeners = null, IPEndPoint? boundAt = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            // The content root is the data folder, where the database writes all the time: a watch on it for
            // changed settings files woke a thread and allocated at every write.
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = Path.GetFullPath(context.DataFolder),
        });
        builder.Logging.ClearProviders();
        builder.Services.AddSingleton(context.Loggers);
        builder.Services.AddSingleton(context.Time);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(boundAt ?? new IPEndPoint(context.Options.Address, context.Options.HttpPort));
        });
        if (listeners is not null)
        {
            builder.Services.RemoveAll<IConnectionListenerFactory>();
            builder.Services.AddSingleton(listeners);
        }
        var app = builder.Build();
        app.MapZazTunnel(listener);
        foreach (var endpoint in endpoints) endpoint.MapEndpoints(app, context);
        await app.StartAsync();
        return app;
    }

    /// <summary>The port Kestrel bound, which differs from the setting when that was 0.</summary>
    public static int BoundPort(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault()
            ?? throw new InvalidOperationException("The HTTP server reports no address.");
        return new Uri(first.Replace("*", "localhost", StringComparison.Ordinal)).Port;
    }
}
