using KiteDuel.Net.Social;
using KiteDuel.Server.Grains;
using KiteDuel.Server.Hosting;
using KiteDuel.Server.Social.Pictures;
using KiteDuel.Server.Social.Presence;
using KiteDuel.Server.Social.Storage;
using Microsoft.AspNetCore.Identity;

namespace KiteDuel.Server.Social;

/// <summary>
/// An account as seen through one token. It carries the hash and not the token, which is enough for
/// log-out to end exactly that one.
/// </summary>
public sealed record Account(string UserId, string Name, string TokenHash, long ExpiresAt);

/// <summary>
/// What a request came to: a status the HTTP layer turns into its code, and a message for the player; or, when
/// <see cref="RetryAfter"/> is set, a refusal for going too fast (429) with the time to wait.
/// </summary>
public sealed record Outcome<T>(SocialStatus Status, string Message, T? Value)
{
    /// <summary>Set on a refusal for going too fast: the HTTP answer is 429 with this as Retry-After.</summary>
    public TimeSpan? RetryAfter { get; init; }

    public static Outcome<T> Done(T value) => new(SocialStatus.Ok, "", value);
    public static Outcome<T> Fail(SocialStatus status, string message) => new(status, message, default);

    /// <summary>A braked log-in: the message the game's text is made from (docs/social.md) and the whole seconds to wait.</summary>
    public static Outcome<T> Braked(int seconds) =>
        Fail(SocialStatus.Unauthorized, $"Too many tries: wait {seconds} seconds.") with { RetryAfter = TimeSpan.FromSeconds(seconds) };
}

/// <summary>Accounts: creation, log-in with a brake on failures per account and address, tokens, log-out.</summary>
public sealed partial class AccountService(SocialStore store, IGrainFactory grains, TimeProvider clock, PictureDecoder pictures,
    ServerOptions options, ILogger<AccountService> logger)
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
        if (await store.NameTakenAsync(clean)) return Outcome<(Account, string)>.Fail(SocialStatus.Conflict, NameTaken);
        var id = AccessTokens.NewId();
        byte[] picture;
        if (picturePng is null) picture = ProceduralPicture.For(id, clean);
        else
        {
            var decoded = await pictures.ReencodeAsync(picturePng);
            if (decoded.Status != SocialStatus.Ok) return Outcome<(Account, string)>.Fail(decoded.Status, decoded.Message);
            picture = decoded.Value!;
        }
        var (token, hash, expires) = NewToken();
        if (!await store.CreateAccountAsync(id, clean, Hasher.HashPassword(Owner, password!), picture, hash, expires, Now))
            return Outcome<(Account, string)>.Fail(SocialStatus.Conflict, NameTaken);
        logger.AccountCreated(id, clean);
        return Outcome<(Account, string)>.Done((new Account(id, clean, hash, expires), token));
    }

    private const string NameTaken = "That display name is taken, or looks too much like one that is.";

    public async Task<Outcome<(Account, string Token)>> LogInAsync(string? name, string? password, string remoteAddress)
    {
        // Looked up in the stored form, without the rules for new names: an account made before a rule keeps its name.
        var normal = DisplayNames.Normal(name);
        var clean = normal.Length is > 0 and <= 4 * DisplayNames.MaxLength ? normal : null;
        // Braked per account and address: the name as stored, or as typed when it could be no account's.
        var accountKey = SocialStore.NameKey(clean ?? name ?? "");
        var guard = grains.GetGrain<ILogInGuardGrain>(remoteAddress);
        if (await guard.WaitBeforeTrying(accountKey) is > 0 and var wait)
        {
            logger.LogInBraked(remoteAddress, accountKey.Length > 40 ? accountKey[..40] : accountKey, wait);
            return Outcome<(Account, string)>.Braked(wait);
        }
        var user = clean is not null && password is { Length: > 0 and <= AccountRules.MaxPasswordLength }
            ? await store.FindByNameAsync(clean)
            : null;
        var result = Hasher.VerifyHashedPassword(Owner, user?.PasswordHash ?? DecoyHash.Value, password ?? "");
        if (user is null || result == PasswordVerificationResult.Failed)
        {
            await guard.Failed(accountKey);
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
        var (token, hash, expires) = NewToken();
        // Past the cap the oldest tokens end, as a log-out of each would: their presence connections go too.
        foreach (var ended in await store.AddTokenAsync(hash, userId, expires, Now, options.MaxTokensPerAccount))
            await grains.GetGrain<IPresenceGrain>(userId).EndToken(ended);
        return (new Account(userId, name, hash, expires), token);
    }

    private (string Token, string Hash, long ExpiresAt) NewToken()
    {
        var token = AccessTokens.NewToken();
        return (token, AccessTokens.Hash(token), clock.GetUtcNow().Add(AccountRules.TokenLifetime).ToUnixTimeMilliseconds());
    }
}
