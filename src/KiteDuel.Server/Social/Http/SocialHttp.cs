using System.Text.Json;
using KiteDuel.Net.Social;
using KiteDuel.Server.Hosting;
using Microsoft.AspNetCore.Http;

namespace KiteDuel.Server.Social.Http;

/// <summary>Reading requests and writing answers the same way on every endpoint.</summary>
internal static class SocialHttp
{
    /// <summary>
    /// Base64 turns 3 bytes into 4 characters, hence the 4/3; the 4096 leaves room for the JSON
    /// around it. An upload of 3,000 bytes would need 4,000 characters.
    /// </summary>
    public const int MaxJsonBytes = AccountRules.MaxUploadBytes * 4 / 3 + 4096;

    public static int CodeOf(SocialStatus status) => status switch
    {
        SocialStatus.Ok => StatusCodes.Status200OK,
        SocialStatus.Invalid => StatusCodes.Status400BadRequest,
        SocialStatus.Unauthorized => StatusCodes.Status401Unauthorized,
        SocialStatus.NotFound => StatusCodes.Status404NotFound,
        SocialStatus.Conflict => StatusCodes.Status409Conflict,
        SocialStatus.TooLarge => StatusCodes.Status413PayloadTooLarge,
        SocialStatus.TooManyTries => StatusCodes.Status429TooManyRequests,
        _ => StatusCodes.Status503ServiceUnavailable,
    };

    public static IResult Error(SocialStatus status, string message) =>
        Results.Json(new SocialWire.ErrorBody(message), statusCode: CodeOf(status));

    /// <summary>
    /// 429 with the wait in whole seconds, as Retry-After and as the body's retryAfter; the client treats it as a
    /// refusal with its sentence.
    /// </summary>
    public static IResult TooMany(HttpContext context, string message, TimeSpan wait)
    {
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Results.Json(new WaitBody(message, seconds), statusCode: StatusCodes.Status429TooManyRequests);
    }

    private sealed record WaitBody(
        [property: System.Text.Json.Serialization.JsonPropertyName("error")] string Error,
        [property: System.Text.Json.Serialization.JsonPropertyName("retryAfter")] int RetryAfter);

    public static IResult Unauthorized() =>
        Error(SocialStatus.Unauthorized, "Log in first: this needs a valid access token.");

    /// <summary>The bearer token's account, or null (no header, not a bearer, unknown, ended or expired token).</summary>
    public static Task<Account?> AccountAsync(HttpContext context, AccountService accounts)
    {
        var header = context.Request.Headers.Authorization.ToString();
        const string bearer = "Bearer ";
        // The scheme is matched with its exact case and one space. Anything else passes a null
        // token on, so AuthenticateAsync has to accept null.
        var token = header.StartsWith(bearer, StringComparison.Ordinal) ? header[bearer.Length..].Trim() : null;
        return accounts.AuthenticateAsync(token);
    }

    /// <summary>The body as <typeparamref name="T"/>, or the reason it is refused.</summary>
    public static async Task<(T? Value, IResult? Refusal)> ReadJsonAsync<T>(HttpContext context) where T : class
    {
        // A chunked request has no ContentLength, and comparing null gives false, so such a body
        // goes on to be counted while it is read.
        if (context.Request.ContentLength > MaxJsonBytes) return (null, Error(SocialStatus.TooLarge, "That request is too large."));
        if (!context.Request.HasJsonContentType()) return (null, Error(SocialStatus.Invalid, "The body must be JSON."));
        var bytes = await ReadBodyAsync(context, MaxJsonBytes);
        if (bytes is null) return (null, Error(SocialStatus.TooLarge, "That request is too large."));
        try
        {
            // Only the JSON literal null gives a null value here. A body of zero bytes throws
            // JsonException and gets the other message.
            return JsonSerializer.Deserialize<T>(bytes) is { } value ? (value, null) : (null, Error(SocialStatus.Invalid, "The body is empty."));
        }
        catch (JsonException)
        {
            return (null, Error(SocialStatus.Invalid, "The body is not JSON of the expected shape."));
        }
    }

    /// <summary>The body's bytes; null when it runs past <paramref name="limit"/>.</summary>
    public static async Task<byte[]?> ReadBodyAsync(HttpContext context, int limit)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
        {
            // Checked before the chunk is kept, so the buffer never grows past the limit; a body
            // of exactly limit bytes is accepted.
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The picture's absolute address, built from the service's public address when one is set, else from the address
    /// and port the request came in on; never from the request's Host header, which the client writes.
    /// </summary>
    public static string PictureUrl(HttpContext context, string userId)
    {
        var path = SocialWire.Pictures + userId + ".png";
        if (context.RequestServices.GetRequiredService<ServerOptions>().PublicAddress is { } given)
            return new UriBuilder(given.Scheme == "wss" ? "https" : "http", given.Host, given.Port, path).Uri.AbsoluteUri;
        var local = context.Connection.LocalIpAddress ?? System.Net.IPAddress.Loopback;
        if (local.IsIPv4MappedToIPv6) local = local.MapToIPv4();
        return new UriBuilder(context.Request.IsHttps ? "https" : "http", local.ToString(), context.Connection.LocalPort, path).Uri.AbsoluteUri;
    }
}
