/*
 * Sends hand-written HTTP requests to the shared test server and checks both the status code and
 * that the body carries an error field. One test walks a table of wrong bodies, paths, ids and
 * missing tokens; the others cover bodies above the size limits and text that cannot be decoded.
 * The requests go through a plain HttpClient, with SocialClient supplying the base address and,
 * where a token is needed, a new account. That keeps the test in control of the exact bytes and
 * headers.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using KiteDuel.Net.Social;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Social;

/// <summary>Requests a well-behaved client never sends, by hand: each gets its refusal and a message, and changes nothing.</summary>
[Collection(ServerCollection.Name)]
public sealed class MalformedRequestTests(ServerFixture fixture)
{
    /// <summary>
    /// Each row should be wrong in one respect, so that its status tells which check answered. The
    /// same invitation to an unknown id gives 404 with a token and 401 without, so the token is
    /// judged before the id is looked up. Likewise "xyz" gives 400 for its form, while a
    /// well-formed id that nobody has gives 404.
    /// </summary>
    [Fact]
    public async Task Each_malformed_request_gets_its_refusal()
    {
        // The account is kept in its own variable because that is what gets disposed; the client
        // and session are taken out of it on the next line.
        using var meAccount = await SocialKit.NewAccountAsync(fixture.Address);
        var (client, me) = meAccount;
        // Sixteen lowercase hex digits pass the check on an id's form, so the request gets as far
        // as the lookup. The rows with capitals or with four digits stop earlier, with 400.
        const string unknownId = "0123456789abcdef";
        var longName = new string('n', AccountRules.MaxNameLength + 1);
        (string method, string path, string? json, bool token, HttpStatusCode code)[] cases =
        [
            ("POST", SocialWire.Accounts, "{not json", false, HttpStatusCode.BadRequest),
            ("POST", SocialWire.Accounts, "[1,2]", false, HttpStatusCode.BadRequest),
            ("POST", SocialWire.Accounts, """{"name":"   ","password":"123456"}""", false, HttpStatusCode.BadRequest),
            ("POST", SocialWire.Accounts, """{"name":"tab\there","password":"123456"}""", false, HttpStatusCode.BadRequest),
            ("POST", SocialWire.Accounts, $$"""{"name":"{{longName}}","password":"123456"}""", false, HttpStatusCode.BadRequest),
            ("POST", SocialWire.Accounts, """{"name":"Shorty","password":"12345"}""", false, HttpStatusCode.BadRequest),
            ("POST", SocialWire.Accounts, """{"name":"Pic","password":"123456","picture":"***"}""", false, HttpStatusCode.BadRequest),
            ("POST", SocialWire.Accounts, """{"name":"Pic","password":"123456","picture":"aGVsbG8="}""", false, HttpStatusCode.BadRequest),
            ("POST", SocialWire.LogIn, """{"name":null,"password":null}""", false, HttpStatusCode.Unauthorized),
            ("GET", SocialWire.Me, null, false, HttpStatusCode.Unauthorized),
            ("GET", "/graph/me?fields=name", null, false, HttpStatusCode.Unauthorized),
            ("GET", "/graph/me?fields=email", null, true, HttpStatusCode.BadRequest),
            ("GET", "/graph/me?fields=picture.width(abc).height(200)", null, true, HttpStatusCode.BadRequest),
            ("GET", "/graph/0123456789ABCDEF/picture", null, true, HttpStatusCode.BadRequest),
            ("GET", "/graph/0123/picture", null, true, HttpStatusCode.BadRequest),
            ("GET", "/graph/..%2Fsocial%2Fme/picture", null, true, HttpStatusCode.BadRequest),
            ("GET", $"/graph/{unknownId}/picture?type=square&height=92&width=92", null, true, HttpStatusCode.NotFound),
            ("GET", $"/graph/{me.UserId}/picture?type=large", null, true, HttpStatusCode.BadRequest),
            ("GET", $"/graph/{me.UserId}/picture?width=-5", null, true, HttpStatusCode.BadRequest),
            ("GET", SocialWire.Pictures + "not-an-id.png", null, false, HttpStatusCode.BadRequest),
            ("GET", SocialWire.Pictures + unknownId + ".png", null, false, HttpStatusCode.NotFound),
            ("GET", SocialWire.Players + "?start=", null, true, HttpStatusCode.BadRequest),
            ("POST", SocialWire.Invitations, """{"userId":"../../etc"}""", true, HttpStatusCode.BadRequest),
            ("POST", SocialWire.Invitations, $$"""{"userId":"{{unknownId}}"}""", true, HttpStatusCode.NotFound),
            ("POST", SocialWire.Invitations, $$"""{"userId":"{{unknownId}}"}""", false, HttpStatusCode.Unauthorized),
            ("POST", SocialWire.Invitations + "/xyz/accept", null, true, HttpStatusCode.BadRequest),
            ("POST", SocialWire.Invitations + $"/{unknownId}/accept", null, true, HttpStatusCode.NotFound),
            ("POST", SocialWire.Invitations + $"/{unknownId}/perhaps", null, true, HttpStatusCode.NotFound),
        ];
        using var http = new HttpClient { BaseAddress = client.BaseAddress };
        // Mismatches are collected rather than asserted one by one, so a single run lists all the
        // rows that went wrong.
        var failures = new List<string>();
        foreach (var (method, path, json, token, code) in cases)
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), path);
            // A null body means no content at all, which is also how the rows that answer an
            // invitation are sent.
            if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            if (token) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.AccessToken);
            using var response = await http.SendAsync(request);
            var body = await response.Content.ReadAsStringAsync();
            // The right status is not enough: a bare 404 without the JSON error field also counts
            // as a failure.
            if (response.StatusCode != code || !body.Contains("\"error\":"))
                failures.Add($"{method} {path} {json}: {(int)response.StatusCode} {body}");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public async Task Bodies_over_their_limit_are_refused_before_they_are_read_whole()
    {
        using var meAccount = await SocialKit.NewAccountAsync(fixture.Address);
        var (client, me) = meAccount;
        using var http = new HttpClient { BaseAddress = client.BaseAddress };
        // One byte over the limit, with a valid token. The zeros are no picture either, so 413
        // rather than 400 shows that the size was judged first. The content has a known length,
        // which HttpClient announces in Content-Length ahead of the body.
        using var picture = new HttpRequestMessage(HttpMethod.Put, SocialWire.MyPicture) { Content = new ByteArrayContent(new byte[AccountRules.MaxUploadBytes + 1]) };
        picture.Headers.Authorization = new AuthenticationHeaderValue("Bearer", me.AccessToken);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await http.SendAsync(picture)).StatusCode);
        // The text is ASCII, one byte a character: 4,194,304 for the name and 11 around it make
        // 4,194,315 bytes.
        var huge = "{\"name\":\"" + new string('x', 4 * 1024 * 1024) + "\"}";
        using var account = new HttpRequestMessage(HttpMethod.Post, SocialWire.Accounts) { Content = new StringContent(huge, Encoding.UTF8, "application/json") };
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await http.SendAsync(account)).StatusCode);
    }

    [Fact]
    public async Task Text_that_is_not_UTF_8_is_refused_with_its_message()
    {
        using var http = new HttpClient { BaseAddress = new SocialClient(fixture.Address).BaseAddress };
        byte[][] bodies =
        [
            [.. "{\"name\":\"Ab"u8, 0xff, 0xfe, .. "\",\"password\":\"123456\"}"u8],
            "{\"name\":\"Ab\\ud800\",\"password\":\"123456\"}"u8.ToArray(),
        ];
        foreach (var body in bodies)
        {
            using var content = new ByteArrayContent(body);
            // ByteArrayContent sets no content type by itself. With JSON declared and a password
            // of accepted length, the name's text is the one thing left to refuse.
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await http.PostAsync(SocialWire.Accounts, content);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Contains("\"error\":", await response.Content.ReadAsStringAsync());
        }
    }
}
