using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Social.Http;
using KiteDuel.Server.Social.Presence;
using KiteDuel.Server.Social.Storage;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace KiteDuel.Server.Social;

/// <summary>Puts the social service on the room service's app: its database, HTTP paths and the presence WebSocket.</summary>
public static class SocialHosting
{
    public const string DatabaseFile = "social.db";

    public static SocialDatabase OpenDatabase(ServerOptions options) =>
        options.SocialDatabase is { Length: > 0 } postgres
            ? SocialDatabase.Postgres(postgres)
            : SocialDatabase.Sqlite(Path.Combine(options.DataDirectory ?? throw new InvalidOperationException("No data folder for the social database."), DatabaseFile));

    public static void AddSocial(this IServiceCollection services, SocialDatabase database)
    {
        services.AddSingleton(database);
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<SocialStore>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<PresenceEndpoint>();
    }

    public static void MapSocial(this WebApplication app)
    {
        AccountEndpoints.Map(app);
        GraphEndpoints.Map(app);
        FriendEndpoints.Map(app);
        var presence = app.Services.GetRequiredService<PresenceEndpoint>();
        app.Map(PresenceFrame.Path, (HttpContext context) => presence.HandleAsync(context));
    }
}
