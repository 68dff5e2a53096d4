using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Zaz.Protocol.Server;

public static class TunnelEndpoint
{
    /// <summary>
    /// Maps the web tunnel: a WebSocket whose binary messages are whole frames, run as a session of
    /// <paramref name="listener"/>. Brings its own WebSocket middleware, so the app needs no UseWebSockets.
    /// </summary>
    public static IEndpointConventionBuilder MapZazTunnel(this IEndpointRouteBuilder endpoints, GameListener listener,
        string path = WebTunnel.DefaultPath)
    {
        var branch = endpoints.CreateApplicationBuilder();
        branch.UseWebSockets();
        branch.Run(async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("WebSocket requests only.");
                return;
            }
            var socket = await context.WebSockets.AcceptWebSocketAsync();
            await listener.RunWebSocketAsync(socket, context.Connection.RemoteIpAddress ?? IPAddress.None,
                context.Connection.LocalIpAddress);
        });
        return endpoints.Map(path, branch.Build());
    }
}
