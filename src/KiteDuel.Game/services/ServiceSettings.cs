namespace KiteDuel.Game.Services;

/// <summary>
/// Every address and identifier the ad placements and the menus' device services use, in one place. The defaults
/// are the game's own; a build for a store would set its real listing addresses here.
/// </summary>
public sealed record ServiceSettings
{
    public static readonly ServiceSettings Default = new();

    // Sponsor cards.
    /// <summary>The game's identifier with the sponsor service.</summary>
    public string GameId { get; init; } = "kiteduel-desktop";
    public bool TestMode { get; init; } = true;
    public string RewardedPlacementId { get; init; } = "rewardedVideo";
    public string BannerPlacementId { get; init; } = "banner";
    public string InterstitialPlacementId { get; init; } = "video";
    /// <summary>False makes every sponsor card fail, as if no sponsor had one to give.</summary>
    public bool SponsorsAvailable { get; init; } = true;
    /// <summary>Real seconds an interstitial card runs; it can be skipped at any time.</summary>
    public float InterstitialSeconds { get; init; } = 5f;
    /// <summary>Real seconds a rewarded card runs before its reward is earned.</summary>
    public float RewardedSeconds { get; init; } = 6f;
    /// <summary>Real seconds before a rewarded card offers to skip (skipping pays nothing).</summary>
    public float RewardedSkipAfterSeconds { get; init; } = 3f;

    // Placement ids of the second network's hooks (they show nothing).
    public string BannerId { get; init; } = "";
    public string InterstitialId { get; init; } = "";
    public string VideoId { get; init; } = "";
    public string NativeBannerId1 { get; init; } = "";
    public string NativeBannerId2 { get; init; } = "";
    public string NativeBannerId3 { get; init; } = "";
    public string NativeBannerId4 { get; init; } = "";

    // Store pages and links.
    public string ProductName { get; init; } = "KiteDuel";
    public string ApplicationId { get; init; } = "com.kiteduel.game";
    public string CompanyName { get; init; } = "KiteDuel Team";
    /// <summary>The store's app-details address; the application id follows it.</summary>
    public string StoreAppDetailsAddress { get; init; } = "https://store.kiteduel.example/apps/details?id=";
    /// <summary>The store's developer address; the company name follows it.</summary>
    public string StoreDeveloperAddress { get; init; } = "https://store.kiteduel.example/apps/developer?id=";
    /// <summary>The placeholder address the share and more-games fields start with.</summary>
    public string PlaceholderAddress { get; init; } = "https://kiteduel.example/";
    public string ExtraMoreGamesAddress { get; init; } = "https://kiteduel.example/more-games";
    public string PartnerPortalHost { get; init; } = "games.kiteduel.example";
    public string PartnerId { get; init; } = "kiteduel";

    /// <summary>The store listing page of this game ("" when the store address is not a web address).</summary>
    public string StoreListingAddress => WithValue(StoreAppDetailsAddress, ApplicationId);

    /// <summary>The store page of the game's maker ("" when the store address is not a web address).</summary>
    public string DeveloperPageAddress => WithValue(StoreDeveloperAddress, CompanyName);

    /// <summary>
    /// <paramref name="address"/> with <paramref name="value"/> escaped onto the end of its query, so a space, "&amp;",
    /// "#" or "=" in a name stays part of that one value. Built with a URI builder rather than by joining text;
    /// an address that is not absolute gives "".
    /// </summary>
    public static string WithValue(string address, string value)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return "";
        var builder = new UriBuilder(uri);
        builder.Query = builder.Query.TrimStart('?') + Uri.EscapeDataString(value);
        return builder.Uri.AbsoluteUri;
    }

    /// <summary>The partner web-games portal: HTTPS, the portal host, and the partner id as "id".</summary>
    public string PartnerPortalAddress =>
        new UriBuilder(Uri.UriSchemeHttps, PartnerPortalHost) { Query = "id=" + Uri.EscapeDataString(PartnerId) }.Uri.AbsoluteUri;

    /// <summary>The text shared to tell a friend about the game.</summary>
    public string ShareText => "Download " + ProductName + " from " + StoreListingAddress + "&hl=en";
}
