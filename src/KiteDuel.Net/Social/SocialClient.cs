/*
 * Turns calls about accounts, friends and graph data into HTTP requests and their answers into
 * results with a SocialStatus. A public method checks what it can locally, then passes a function
 * that builds the request to SendAsync, ReadAsync or SessionAsync, according to what the answer
 * holds; the graph methods call ExchangeAsync themselves. All of these end in ExchangeAsync, which
 * sends the request and sorts failures. The shared state is AccessToken: SessionAsync stores a
 * token the service hands out, Request attaches it to later requests, and logging out clears it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace KiteDuel.Net.Social;

/// <summary>
/// The account, friends and graph requests of the social service, over HTTP on the room service's own address.
/// Every method answers with a result, never throws for the service's answers; a dead service is Unreachable.
/// </summary>
public sealed partial class SocialClient : IDisposable
{
    /// <summary>
    /// When this runs out HttpClient throws TaskCanceledException, which ExchangeAsync turns into
    /// Unreachable.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private readonly HttpClient _http;

    /// <param name="serviceUrl">The room service's ws:// (or http://) address; only its scheme, host and port are used.</param>
    public SocialClient(Uri serviceUrl, HttpMessageHandler? handler = null)
    {
        // A handler passed in stays the caller's to dispose; Dispose here closes only the
        // HttpClient around it.
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.BaseAddress = HttpBase(serviceUrl);
        _http.Timeout = Timeout;
    }

    /// <summary>
    /// Null sends requests without an Authorization header. A caller may set a token kept from an
    /// earlier session and check it with WhoAmIAsync.
    /// </summary>
    public string? AccessToken { get; set; }

    public Uri BaseAddress => _http.BaseAddress!;

    /// <summary>
    /// Drops path and query: a ws address on port 8080 with the path /room becomes http on port
    /// 8080 with the path /. PresenceClient uses it too, so both accept the same addresses.
    /// </summary>
    internal static Uri HttpBase(Uri serviceUrl)
    {
        var scheme = serviceUrl.Scheme switch
        {
            "ws" or "http" => "http",
            "wss" or "https" => "https",
            _ => throw new ArgumentException($"'{serviceUrl}' is not a ws, wss, http or https address.", nameof(serviceUrl)),
        };
        return new UriBuilder(scheme, serviceUrl.Host, serviceUrl.Port).Uri;
    }

    public async Task<SocialResult<AccountSession>> CreateAccountAsync(string displayName, string password, byte[]? picturePng,
        CancellationToken ct = default)
    {
        // The checks run before anything is sent, and the first that fails gives the message.
        if (AccountRules.CleanName(displayName, out var problem) is null) return Fail<AccountSession>(SocialStatus.Invalid, problem);
        if (AccountRules.PasswordProblem(password) is { } bad) return Fail<AccountSession>(SocialStatus.Invalid, bad);
        // A null picture does not match this pattern and passes; one of exactly MaxUploadBytes
        // passes too.
        if (picturePng is { Length: > AccountRules.MaxUploadBytes })
            return Fail<AccountSession>(SocialStatus.TooLarge, $"A picture may be at most {AccountRules.MaxUploadBytes / 1024} KB.");
        // The limit above counts raw bytes; Base64 makes 4 characters of every 3 bytes, so the
        // request body is larger than the picture.
        var body = new SocialWire.AccountRequest(displayName, password, picturePng is null ? null : Convert.ToBase64String(picturePng));
        return await SessionAsync(() => JsonRequest(HttpMethod.Post, SocialWire.Accounts, body), ct);
    }

    public async Task<SocialResult<AccountSession>> LogInAsync(string displayName, string password, CancellationToken ct = default)
    {
        // The account rules are not checked here; the service alone decides whether the name and
        // password match.
        var body = new SocialWire.AccountRequest(displayName, password);
        return await SessionAsync(() => JsonRequest(HttpMethod.Post, SocialWire.LogIn, body), ct);
    }

    /// <summary>Ends the token on the server and forgets it here, whatever the server said.</summary>
    public async Task<SocialResult> LogOutAsync(CancellationToken ct = default)
    {
        if (AccessToken is null) return new SocialResult(SocialStatus.Unauthorized, "Not logged in.");
        var result = await SendAsync(() => Request(HttpMethod.Post, SocialWire.LogOut), ct);
        // Cleared only after the exchange, because Request reads the token when it builds the
        // request.
        AccessToken = null;
        return result;
    }

    /// <summary>Ends the given token on the server (a logout noted earlier), leaving <see cref="AccessToken"/> as it is.</summary>
    public Task<SocialResult> EndTokenAsync(string token, CancellationToken ct = default) => SendAsync(() =>
    {
        // Built by hand because Request would attach AccessToken instead of the token given.
        var request = new HttpRequestMessage(HttpMethod.Post, SocialWire.LogOut);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }, ct);

    public Task<SocialResult<AccountSession>> WhoAmIAsync(CancellationToken ct = default) =>
        SessionAsync(() => Request(HttpMethod.Get, SocialWire.Me), ct);

    /// <summary>A graph path such as <see cref="GraphPaths.MyName"/>; the answer's raw JSON text.</summary>
    public async Task<SocialResult<string>> GraphTextAsync(string path, CancellationToken ct = default)
    {
        var (status, message, wait, response) = await ExchangeAsync(() => Request(HttpMethod.Get, GraphUri(path)), ct);
        // The response is null unless the status is Ok; a using statement accepts null, so the
        // failure path needs no extra check.
        using (response)
        {
            if (status != SocialStatus.Ok) return Fail<string>(status, message, wait);
            return new SocialResult<string>(SocialStatus.Ok, "", await response!.Content.ReadAsStringAsync(ct));
        }
    }

    /// <summary>
    /// PNG bytes: a graph picture path such as <see cref="GraphPaths.SmallPicture"/>, or the absolute picture address a
    /// graph answer gave (on this service only: the token is never sent to another host).
    /// </summary>
    public async Task<SocialResult<byte[]>> GraphImageAsync(string path, CancellationToken ct = default)
    {
        Uri uri;
        // The scheme is tested as well because on Unix a path with a leading slash, such as
        // /me/picture, parses as an absolute file address; it must go to the graph branch below.
        if (Uri.TryCreate(path, UriKind.Absolute, out var absolute) && absolute.Scheme is "http" or "https")
        {
            if (Uri.Compare(absolute, BaseAddress, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0)
                uri = absolute;
            // The service names itself by its public address, which may be another name for the one this client
            // uses (localhost for 127.0.0.1): a picture address is asked of this service, under its own path.
            else if (absolute.AbsolutePath.StartsWith(SocialWire.Pictures, StringComparison.Ordinal))
                uri = new Uri(absolute.PathAndQuery, UriKind.Relative);
            else return Fail<byte[]>(SocialStatus.Invalid, "That picture is not on this service.");
        }
        else uri = new Uri(GraphUri(path), UriKind.Relative);
        // A relative address is resolved against BaseAddress, so each branch that gets here asks
        // this service, which is why Request may attach the token.
        var (status, message, wait, response) = await ExchangeAsync(() => Request(HttpMethod.Get, uri), ct);
        using (response)
        {
            if (status != SocialStatus.Ok) return Fail<byte[]>(status, message, wait);
            // A success status alone is not enough: an answer without a content type, or with
            // another one such as JSON, becomes a failure instead of being returned as picture
            // bytes.
            if (response!.Content.Headers.ContentType?.MediaType != "image/png")
                return Fail<byte[]>(SocialStatus.Unreachable, "The service did not answer with a picture.");
            return new SocialResult<byte[]>(SocialStatus.Ok, "", await response.Content.ReadAsByteArrayAsync(ct));
        }
    }

    public Task<SocialResult> SetPictureAsync(byte[] png, CancellationToken ct = default)
    {
        if (png.Length > AccountRules.MaxUploadBytes)
            return Task.FromResult(new SocialResult(SocialStatus.TooLarge, $"A picture may be at most {AccountRules.MaxUploadBytes / 1024} KB."));
        // The content is created inside the function, so it belongs to the request that
        // ExchangeAsync builds and disposes.
        return SendAsync(() =>
        {
            var request = Request(HttpMethod.Put, SocialWire.MyPicture);
            request.Content = new ByteArrayContent(png);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
            return request;
        }, ct);
    }

    public async Task<SocialResult<IReadOnlyList<PlayerSummary>>> FindPlayersAsync(string nameStart, CancellationToken ct = default)
    {
        // Trimmed, then escaped, so that spaces or an ampersand cannot break the query: " Jo B "
        // is sent as Jo%20B.
        var query = SocialWire.Players + "?start=" + Uri.EscapeDataString(nameStart.Trim());
        var list = await ReadAsync<SocialWire.DataList<SocialWire.Player>>(() => Request(HttpMethod.Get, query), ct);
        return Map<SocialWire.DataList<SocialWire.Player>, IReadOnlyList<PlayerSummary>>(list,
            l => l.Data.Select(p => new PlayerSummary(p.Id, p.Name)).ToArray());
    }

    public Task<SocialResult> InviteFriendAsync(string userId, CancellationToken ct = default)
    {
        // A malformed id is answered here without a request.
        if (!SocialIds.IsWellFormed(userId)) return Task.FromResult(new SocialResult(SocialStatus.Invalid, "That is not a player id."));
        return SendAsync(() => JsonRequest(HttpMethod.Post, SocialWire.Invitations, new SocialWire.InviteRequest(userId)), ct);
    }

    public async Task<SocialResult<IReadOnlyList<FriendInvitation>>> PendingInvitationsAsync(CancellationToken ct = default)
    {
        var list = await ReadAsync<SocialWire.DataList<PresenceFrame.InvitationBody>>(() => Request(HttpMethod.Get, SocialWire.Invitations), ct);
        return Map<SocialWire.DataList<PresenceFrame.InvitationBody>, IReadOnlyList<FriendInvitation>>(list,
            l => l.Data.Select(ToInvitation).ToArray());
    }

    public Task<SocialResult> AnswerInvitationAsync(string invitationId, bool accept, CancellationToken ct = default)
    {
        if (!SocialIds.IsWellFormed(invitationId)) return Task.FromResult(new SocialResult(SocialStatus.Invalid, "That is not an invitation id."));
        // The id is escaped to stay one path segment, and the last segment carries the answer.
        var path = SocialWire.Invitations + "/" + Uri.EscapeDataString(invitationId) + (accept ? "/accept" : "/decline");
        return SendAsync(() => Request(HttpMethod.Post, path), ct);
    }

    /// <summary>
    /// Shared by the invitation lists and PresenceClient.Dispatch, so an invitation looks the same
    /// whether it was fetched or pushed.
    /// </summary>
    internal static FriendInvitation ToInvitation(PresenceFrame.InvitationBody b) => new(b.Id, b.FromId, b.FromName, b.ToId, b.ToName);

    public void Dispose() => _http.Dispose();

    // Graph paths come with or without their leading slash ("me?fields=name"); both mean the same path.
    private static string GraphUri(string path) => SocialWire.Graph + "/" + path.TrimStart('/');

    private HttpRequestMessage Request(HttpMethod method, string relative) => Request(method, new Uri(relative, UriKind.Relative));

    private HttpRequestMessage Request(HttpMethod method, Uri uri)
    {
        var request = new HttpRequestMessage(method, uri);
        // Read when the request is built, so changing AccessToken does not affect a request
        // already on its way.
        if (AccessToken is { } token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    private HttpRequestMessage JsonRequest<T>(HttpMethod method, string relative, T body)
    {
        var request = Request(method, relative);
        request.Content = JsonContent.Create(body);
        return request;
    }

    private async Task<SocialResult<AccountSession>> SessionAsync(Func<HttpRequestMessage> request, CancellationToken ct)
    {
        // Remembered before the await, since AccessToken may change while the answer is on its
        // way.
        var sent = AccessToken;
        var result = await ReadAsync<SocialWire.SessionBody>(request, ct);
        if (!result.Ok) return Fail<AccountSession>(result.Status, result.Message, result.RetryAfterSeconds);
        var body = result.Value!;
        // A login answer brings a token, which is returned and stored. An answer without one, as
        // WhoAmIAsync may get, returns the token that was sent and leaves AccessToken alone.
        var token = body.Token ?? sent ?? "";
        if (body.Token is not null) AccessToken = body.Token;
        return new SocialResult<AccountSession>(SocialStatus.Ok, "",
            new AccountSession(body.Id, body.Name, token, DateTimeOffset.FromUnixTimeMilliseconds(body.ExpiresAtUnixMs)));
    }

    private async Task<SocialResult<T>> ReadAsync<T>(Func<HttpRequestMessage> request, CancellationToken ct) where T : class
    {
        var (status, message, wait, response) = await ExchangeAsync(request, ct);
        using (response)
        {
            if (status != SocialStatus.Ok) return Fail<T>(status, message, wait);
            try
            {
                var value = await response!.Content.ReadFromJsonAsync<T>(ct);
                // The JSON literal null parses without an error, so it needs its own check; an Ok
                // result from here therefore has a value, which SessionAsync and Map rely on.
                return value is null ? Fail<T>(SocialStatus.Unreachable, "The service sent an empty answer.") : new SocialResult<T>(SocialStatus.Ok, "", value);
            }
            catch (JsonException)
            {
                return Fail<T>(SocialStatus.Unreachable, "The service's answer could not be read.");
            }
        }
    }

    private async Task<SocialResult> SendAsync(Func<HttpRequestMessage> request, CancellationToken ct)
    {
        var (status, message, wait, response) = await ExchangeAsync(request, ct);
        // Only the status matters to these callers, so the body of a successful answer is dropped
        // unread.
        response?.Dispose();
        return new SocialResult(status, message) { RetryAfterSeconds = wait };
    }

    /// <summary>
    /// Sends and sorts the answer; on Ok the response is the caller's to read and dispose. A refusal brings the
    /// service's sentence and, for too many tries, the seconds it asks the player to wait.
    /// </summary>
    private async Task<(SocialStatus, string, int, HttpResponseMessage?)> ExchangeAsync(Func<HttpRequestMessage> build, CancellationToken ct)
    {
        HttpResponseMessage response;
        try
        {
            using var request = build();
            // ResponseContentRead buffers the whole body before this returns, so the timeout
            // covers the download as well.
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseContentRead, ct);
        }
        catch (HttpRequestException e)
        {
            return (SocialStatus.Unreachable, "The social service does not answer: " + e.Message, 0, null);
        }
        catch (TaskCanceledException) when (!ct.IsCancellationRequested)
        {
            // Only the timeout is caught; when the caller's own token was cancelled, the exception
            // goes on to the caller.
            return (SocialStatus.Unreachable, "The social service took too long to answer.", 0, null);
        }
        if (response.IsSuccessStatusCode) return (SocialStatus.Ok, "", 0, response);
        using (response)
        {
            // Several codes share a status: 401 and 403 are both Unauthorized, and a code not
            // listed, such as 500, counts as Unreachable although the service did answer.
            var status = response.StatusCode switch
            {
                HttpStatusCode.BadRequest => SocialStatus.Invalid,
                HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden => SocialStatus.Unauthorized,
                HttpStatusCode.TooManyRequests => SocialStatus.TooManyTries,
                HttpStatusCode.NotFound => SocialStatus.NotFound,
                HttpStatusCode.Conflict => SocialStatus.Conflict,
                HttpStatusCode.RequestEntityTooLarge => SocialStatus.TooLarge,
                HttpStatusCode.ServiceUnavailable or HttpStatusCode.InsufficientStorage => SocialStatus.Unavailable,
                _ => SocialStatus.Unreachable,
            };
            var (text, wait) = await ErrorAsync(response, ct);
            // The wait in the body comes first; the Retry-After header is used only for too many
            // tries without one. It holds seconds or a date: a date 2.3 seconds ahead gives 3, and
            // one already past is raised to 0 below.
            if (status == SocialStatus.TooManyTries && wait <= 0 && response.Headers.RetryAfter is { } after)
                wait = after.Delta is { } delta ? (int)Math.Ceiling(delta.TotalSeconds)
                    : after.Date is { } date ? (int)Math.Ceiling((date - DateTimeOffset.UtcNow).TotalSeconds) : 0;
            return (status, text, Math.Max(0, wait), null);
        }
    }

    private static async Task<(string, int)> ErrorAsync(HttpResponseMessage response, CancellationToken ct)
    {
        // A body that is not the expected JSON, such as a proxy's HTML page, must not throw,
        // because the status code is still enough for a result.
        try
        {
            if (await response.Content.ReadFromJsonAsync<SocialWire.ErrorBody>(ct) is { Error: { Length: > 0 } error } body)
                return (error, body.RetryAfterSeconds ?? 0);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
        }
        // Also used when the body parses but has no error text, giving for example "The social
        // service answered 502 Bad Gateway."
        return ($"The social service answered {(int)response.StatusCode} {response.ReasonPhrase}.", 0);
    }

    /// <summary>
    /// The value is the default of T, null for a reference type, so callers must check Ok before
    /// using it.
    /// </summary>
    private static SocialResult<T> Fail<T>(SocialStatus status, string message, int retryAfterSeconds = 0) =>
        new(status, message, default) { RetryAfterSeconds = retryAfterSeconds };

    /// <summary>
    /// The function runs only on an Ok result, so it can count on a value; a failure keeps its
    /// status and message.
    /// </summary>
    private static SocialResult<TOut> Map<TIn, TOut>(SocialResult<TIn> result, Func<TIn, TOut> map) =>
        result.Ok ? new SocialResult<TOut>(SocialStatus.Ok, "", map(result.Value!)) : Fail<TOut>(result.Status, result.Message);
}
