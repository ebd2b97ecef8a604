using System.Data.Common;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Social.Storage;
using Microsoft.AspNetCore.Http;

namespace KiteDuel.Server.Social.Http;

/// <summary>
/// A database that cannot store (a full disk) answers every request that needs it with 503 and a sentence, not an
/// empty 500 and a stack in the log per request: the log says once that storing stopped, and once that it works again.
/// </summary>
internal sealed class StorageFailures(ILogger<StorageFailures> logger)
{
    private int _full;

    public static void UseStorageFailures(WebApplication app)
    {
        var failures = app.Services.GetRequiredService<StorageFailures>();
        app.Use(async (context, next) =>
        {
            var path = context.Request.Path;
            // HTTP requests only: the presence WebSocket under /social is a connection, not a request with an answer.
            if ((!path.StartsWithSegments("/social") && !path.StartsWithSegments(SocialWire.Graph)) || path == PresenceFrame.Path)
            {
                await next(context);
                return;
            }
            try
            {
                await next(context);
            }
            catch (DbException e) when (!context.Response.HasStarted)
            {
                failures.Failed(e);
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                await context.Response.WriteAsJsonAsync(new SocialWire.ErrorBody(SocialDatabase.IsFull(e)
                    ? "The service cannot store anything right now. Try again later."
                    : "The service's database is not answering. Try again later."));
                return;
            }
            // A write that went through (reads work on a full disk too) means storing works again.
            if (!HttpMethods.IsGet(context.Request.Method) && context.Response.StatusCode < 300) failures.Stored();
        });
    }

    private void Failed(DbException e)
    {
        if (!SocialDatabase.IsFull(e)) logger.DatabaseFailed(e.Message);
        else if (Interlocked.Exchange(ref _full, 1) == 0) logger.StorageFull(e.Message);
    }

    private void Stored()
    {
        if (Volatile.Read(ref _full) == 1 && Interlocked.Exchange(ref _full, 0) == 1) logger.StorageBack();
    }
}
