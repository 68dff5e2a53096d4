using Microsoft.AspNetCore.Builder;

namespace Zaz.Server;

/// <summary>Something served on the HTTP port beside the web tunnel (the voice files, for one).</summary>
public interface IHttpEndpoints
{
    /// <summary>Maps the endpoints; called once, before the HTTP port opens.</summary>
    void MapEndpoints(WebApplication app, ServerContext context);
}
