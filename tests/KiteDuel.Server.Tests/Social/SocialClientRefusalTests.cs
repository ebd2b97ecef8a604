using System.Net;
using System.Text;
using KiteDuel.Net.Social;

namespace KiteDuel.Server.Tests.Social;

/// <summary>How the client reads the service's refusals: the status, the service's sentence, and the wait of a brake.</summary>
public sealed class SocialClientRefusalTests
{
    private sealed class Answering(HttpStatusCode code, string? json, TimeSpan? retryAfter) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var response = new HttpResponseMessage(code);
            if (json != null) response.Content = new StringContent(json, Encoding.UTF8, "application/json");
            if (retryAfter is { } wait) response.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(wait);
            return Task.FromResult(response);
        }
    }

    [Theory]
    [InlineData(429, "{\"error\":\"Too many failed log-ins.\",\"retryAfter\":37}", null, SocialStatus.TooManyTries, "Too many failed log-ins.", 37)]
    [InlineData(429, "{\"error\":\"Slow down.\"}", 12, SocialStatus.TooManyTries, "Slow down.", 12)] // the header when the body does not say
    [InlineData(503, "{\"error\":\"The service's storage is full.\"}", null, SocialStatus.Unavailable, "The service's storage is full.", 0)]
    [InlineData(502, null, null, SocialStatus.Unreachable, "The social service answered 502 Bad Gateway.", 0)]
    [InlineData(401, "{\"error\":\"That name and password do not match an account.\"}", null, SocialStatus.Unauthorized,
        "That name and password do not match an account.", 0)]
    public async Task A_refusal_brings_its_status_the_services_sentence_and_the_wait(int code, string? json, int? header,
        SocialStatus status, string message, int wait)
    {
        using var handler = new Answering((HttpStatusCode)code, json, header is { } h ? TimeSpan.FromSeconds(h) : null);
        using var client = new SocialClient(new Uri("ws://127.0.0.1:1/ws"), handler);
        var result = await client.LogInAsync("Asha", "secret1");
        Assert.Equal((status, message, wait), (result.Status, result.Message, result.RetryAfterSeconds));
    }
}
