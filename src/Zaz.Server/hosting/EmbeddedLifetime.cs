using Microsoft.Extensions.Hosting;

namespace Zaz.Server.Hosting;

/// <summary>
/// The web host's lifetime when it lives inside the game server: it neither listens for Ctrl+C nor prints
/// banners; the owner of the <see cref="GameServer"/> decides when everything stops.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
