using KiteDuel.Net.Protocol;
using KiteDuel.Net.Social;
using Microsoft.AspNetCore.Http;

namespace KiteDuel.Server.Hosting;

/// <summary>
/// Keeps web pages away from the WebSockets: any page a player opens could otherwise reach the loopback service of a
/// running game. A request that names an origin (browsers always do) is refused with 403 unless the origin is listed.
/// </summary>
internal static class OriginGuard
{
    public static void UseOriginGuard(this WebApplication app, ServerOptions options)
    {
        var allowed = new HashSet<string>(options.AllowedOrigins.Select(Normal), StringComparer.OrdinalIgnoreCase);
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(OriginGuard).FullName!);
        app.Use(async (context, next) =>
        {
            var path = context.Request.Path;
            // By segments, as routing matches them: "/WS" and "/ws/" reach the same endpoint.
            if ((path.StartsWithSegments(ProtocolConstants.WebSocketPath) || path.StartsWithSegments(PresenceFrame.Path))
                && context.Request.Headers.Origin.ToString() is { Length: > 0 } origin && !allowed.Contains(Normal(origin)))
            {
                log.OriginRefused(origin, path);
                context.Response.StatusCode = StatusCodes.Status403Forbidden;
                await context.Response.WriteAsJsonAsync(new SocialWire.ErrorBody("Web pages from this origin may not connect (see --allow-origin)."));
                return;
            }
            await next(context);
        });
    }

    private static string Normal(string origin) => origin.Trim().TrimEnd('/');
}
