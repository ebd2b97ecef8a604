/*
 * Start-up wiring for the social service. OpenDatabaseAsync picks the store, migrates it and hands
 * back a ready SocialDatabase, or fails with one exception type carrying a readable reason.
 * AddSocial registers that instance with the services built on it, and MapSocial attaches the
 * routes. Call them in that order, with MapSocial after the app is built, because it resolves
 * PresenceEndpoint from the container.
 */
using System.Data.Common;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Social.Http;
using KiteDuel.Server.Social.Pictures;
using KiteDuel.Server.Social.Presence;
using KiteDuel.Server.Social.Storage;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace KiteDuel.Server.Social;

/// <summary>Puts the social service on the room service's app: its database, HTTP paths and the presence WebSocket.</summary>
public static class SocialHosting
{
    public const string DatabaseFile = "social.db";

    /// <summary>The database the options name, with its schema brought up to date.</summary>
    /// <exception cref="SocialDatabaseException">It cannot be reached, opened or migrated; the message says why.</exception>
    public static async Task<SocialDatabase> OpenDatabaseAsync(ServerOptions options, CancellationToken ct = default)
    {
        // Declared outside the try so the catch can dispose it when migrating or filling fails; it
        // stays null if creating it failed.
        SocialDatabase? database = null;
        try
        {
            // A null or empty option selects SQLite. A missing data folder throws here and is
            // wrapped by the catch below.
            database = options.SocialDatabase is { Length: > 0 } postgres
                ? SocialDatabase.Postgres(postgres)
                : SocialDatabase.Sqlite(Path.Combine(options.DataDirectory ?? throw new ArgumentException("No data folder for the social database."), DatabaseFile));
            await Migrations.MigrateAsync(database, ct);
            // Must follow the migration, whose step 2 adds the name_skeleton column this reads and
            // fills.
            await new SocialStore(database).FillMissingSkeletonsAsync(ct);
            return database;
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or ArgumentException
                                       or System.Net.Sockets.SocketException or InvalidDataException or TimeoutException)
        {
            if (database is not null) await database.DisposeAsync();
            // For PostgreSQL this text names only the kind of store, not the connection string.
            var where = options.SocialDatabase is { Length: > 0 } ? "the PostgreSQL database" : Path.Combine(options.DataDirectory ?? "", DatabaseFile);
            throw new SocialDatabaseException($"The social database ({where}) cannot be used: {e.Message}", e);
        }
    }

    public static void AddSocial(this IServiceCollection services, SocialDatabase database)
    {
        // The container does not dispose an instance handed to it, so that stays with the caller.
        services.AddSingleton(database);
        // Keeps a clock registered earlier.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<SocialStore>();
        services.AddSingleton<PictureDecoder>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<PresenceEndpoint>();
        services.AddSingleton<StorageFailures>();
    }

    public static void MapSocial(this WebApplication app)
    {
        StorageFailures.UseStorageFailures(app);
        AccountEndpoints.Map(app);
        GraphEndpoints.Map(app);
        FriendEndpoints.Map(app);
        AccountManageEndpoints.Map(app);
        // Resolved once, so a missing registration fails at mapping, not on the first connection.
        var presence = app.Services.GetRequiredService<PresenceEndpoint>();
        app.Map(PresenceFrame.Path, (HttpContext context) => presence.HandleAsync(context));
    }
}

/// <summary>The server cannot start because its accounts database cannot be used.</summary>
public sealed class SocialDatabaseException(string message, Exception inner) : IOException(message, inner);
