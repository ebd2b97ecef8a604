using KiteDuel.Net.Social;
using KiteDuel.Server.Grains;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Social.Pictures;
using KiteDuel.Server.Social.Presence;
using KiteDuel.Server.Social.Storage;
using Microsoft.AspNetCore.Identity;

namespace KiteDuel.Server.Social;

public sealed record Account(string UserId, string Name, string TokenHash, long ExpiresAt);

/// <summary>What a request came to: a status the HTTP layer turns into its code, and a message for the player.</summary>
public sealed record Outcome<T>(SocialStatus Status, string Message, T? Value)
{
    /// <summary>Set on a refusal for going too fast: the HTTP answer is 429 with this as Retry-After.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public static Outcome<T> Done(T value) => new(SocialStatus.Ok, "", value);
    public static Outcome<T> Fail(SocialStatus status, string message) => new(status, message, default);
}

/// <summary>Accounts: creation, log-in with a per-address brake on failures, tokens, log-out.</summary>
public sealed partial class AccountService(SocialStore store, IGrainFactory grains, TimeProvider clock, PictureDecoder pictures,
    ServerOptions options)
{
    /// <summary>The hasher needs a user type; it uses none of it.</summary>
    public sealed class PasswordOwner;

    private static readonly PasswordHasher<PasswordOwner> Hasher = new();
    private static readonly PasswordOwner Owner = new();
    // A hash to verify against when the name is unknown, so both failures take the same time.
    private static readonly Lazy<string> DecoyHash = new(() => Hasher.HashPassword(Owner, AccessTokens.NewToken()));

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public SocialStore Store => store;

    public PictureDecoder Pictures => pictures;

    /// <summary>
    /// A new account. The address's creation budget is taken first and given back when the request is refused
    /// before it cost anything (bad name or password, a taken name, an unreadable picture).
    /// </summary>
    public async Task<Outcome<(Account, string Token)>> CreateAsync(string? name, string? password, byte[]? picturePng, string remoteAddress)
    {
        var guard = grains.GetGrain<ICreationGuardGrain>(remoteAddress);
        var wait = await guard.TryTake();
        if (wait > TimeSpan.Zero)
            return Outcome<(Account, string)>.Fail(SocialStatus.Unauthorized,
                $"Too many new accounts from this address; try again in {Math.Ceiling(wait.TotalSeconds)} seconds.") with { RetryAfter = wait };
        var outcome = await TryCreateAsync(name, password, picturePng);
        if (outcome.Status != SocialStatus.Ok) await guard.GiveBack();
        return outcome;
    }

    private async Task<Outcome<(Account, string Token)>> TryCreateAsync(string? name, string? password, byte[]? picturePng)
    {
        if (AccountRules.CleanName(name, out var problem) is not { } clean) return Outcome<(Account, string)>.Fail(SocialStatus.Invalid, problem);
        if (AccountRules.PasswordProblem(password) is { } bad) return Outcome<(Account, string)>.Fail(SocialStatus.Invalid, bad);
        // Cheap refusals first: a taken name costs one lookup, not a decode.
        if (await store.FindByNameAsync(clean) is not null) return Outcome<(Account, string)>.Fail(SocialStatus.Conflict, "That display name is taken.");
        var id = AccessTokens.NewId();
        byte[] picture;
        if (picturePng is null) picture = ProceduralPicture.For(id, clean);
        else
        {
            var decoded = await pictures.ReencodeAsync(picturePng);
            if (decoded.Status != SocialStatus.Ok) return Outcome<(Account, string)>.Fail(decoded.Status, decoded.Message);
            picture = decoded.Value!;
        }
        if (!await store.CreateUserAsync(id, clean, Hasher.HashPassword(Owner, password!), picture, Now))
            return Outcome<(Account, string)>.Fail(SocialStatus.Conflict, "That display name is taken.");
        return Outcome<(Account, string)>.Done(await IssueAsync(id, clean));
    }

    public async Task<Outcome<(Account, string Token)>> LogInAsync(string? name, string? password, string remoteAddress)
    {
        var guard = grains.GetGrain<IJoinGuardGrain>("login\u001f" + remoteAddress);
        if (!await guard.MayTry(cleanConnection: false))
            return Outcome<(Account, string)>.Fail(SocialStatus.Unauthorized, "Too many failed log-ins from this address. Wait a minute and try again.");
        var user = AccountRules.CleanName(name, out _) is { } clean && password is { Length: > 0 and <= AccountRules.MaxPasswordLength }
            ? await store.FindByNameAsync(clean)
            : null;
        var result = Hasher.VerifyHashedPassword(Owner, user?.PasswordHash ?? DecoyHash.Value, password ?? "");
        if (user is null || result == PasswordVerificationResult.Failed)
        {
            await guard.Failed();
            return Outcome<(Account, string)>.Fail(SocialStatus.Unauthorized, "That name and password do not match an account.");
        }
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
            await store.SetPasswordHashAsync(user.Id, Hasher.HashPassword(Owner, password!));
        return Outcome<(Account, string)>.Done(await IssueAsync(user.Id, user.Name));
    }

    /// <summary>The account a token belongs to while it is valid; null for no token, a malformed, guessed, ended or expired one.</summary>
    public async Task<Account?> AuthenticateAsync(string? token)
    {
        if (!AccessTokens.IsWellFormed(token)) return null;
        var hash = AccessTokens.Hash(token!);
        return await store.FindTokenAsync(hash, Now) is { } found ? new Account(found.UserId, found.Name, hash, found.ExpiresAt) : null;
    }

    /// <summary>Ends the token and the presence connection made with it.</summary>
    public async Task LogOutAsync(Account account)
    {
        await store.DeleteTokenAsync(account.TokenHash);
        await grains.GetGrain<IPresenceGrain>(account.UserId).EndToken(account.TokenHash);
    }

    private async Task<(Account, string)> IssueAsync(string userId, string name)
    {
        var token = AccessTokens.NewToken();
        var hash = AccessTokens.Hash(token);
        var expires = clock.GetUtcNow().Add(AccountRules.TokenLifetime).ToUnixTimeMilliseconds();
        // Past the cap the oldest tokens end, as a log-out of each would: their presence connections go too.
        foreach (var ended in await store.AddTokenAsync(hash, userId, expires, Now, options.MaxTokensPerAccount))
            await grains.GetGrain<IPresenceGrain>(userId).EndToken(ended);
        return (new Account(userId, name, hash, expires), token);
    }
}
