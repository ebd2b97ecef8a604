using System.Net;
using System.Net.Http.Json;
using KiteDuel.Net.Social;
using KiteDuel.Server.Tests.Support;

namespace KiteDuel.Server.Tests.Social;

/// <summary>Names another player will read: nothing invisible, nothing the game cannot draw, no look-alike of a name taken.</summary>
[Collection(ServerCollection.Name)]
public sealed class DisplayNameTests(ServerFixture fixture)
{
    private async Task<(HttpStatusCode Code, string? Name)> CreateAsync(HttpClient http, string name)
    {
        using var answer = await http.PostAsJsonAsync(SocialWire.Accounts, new SocialWire.AccountRequest(name, SocialKit.Password));
        var body = answer.StatusCode == HttpStatusCode.Created ? await answer.Content.ReadFromJsonAsync<SocialWire.SessionBody>() : null;
        return (answer.StatusCode, body?.Name);
    }

    [Fact]
    public async Task Invisible_direction_and_undrawable_names_are_refused()
    {
        using var http = new HttpClient { BaseAddress = new SocialClient(fixture.Address).BaseAddress };
        var tag = SocialKit.UniqueName("");
        string[] refused =
        [
            "\u200B", "\u3164", "\u2800", "\u115F\u1160", "\u00AD",   // nothing to see
            "Bob\u202Egnp" + tag, "Al\u200Bice" + tag, "Ali\u2066ce" + tag, "Alice" + tag + "\u200B", // zero-width and direction marks
            "\u0430lice" + tag, "Kite\U0001FA81" + tag, "a\u0361b" + tag, // Cyrillic, an emoji, a combining mark the font lacks
            new string('n', DisplayNames.MaxLength + 1),
        ];
        var accepted = new List<string>();
        foreach (var name in refused)
            if ((await CreateAsync(http, name)).Code != HttpStatusCode.BadRequest) accepted.Add(name);
        Assert.Empty(accepted);

        // Names are kept in their plain form: fullwidth letters are letters, a non-breaking space a space.
        Assert.Equal((HttpStatusCode.Created, "kite " + tag), await CreateAsync(http, "\uFF4B\uFF49\uFF54\uFF45\u00A0" + tag));
        Assert.Equal((HttpStatusCode.Created, "Zoë ×" + tag), await CreateAsync(http, "Zoe\u0308 \u00D7" + tag));
    }

    [Fact]
    public async Task A_name_that_looks_like_one_taken_is_taken()
    {
        using var http = new HttpClient { BaseAddress = new SocialClient(fixture.Address).BaseAddress };
        var tag = SocialKit.UniqueName("");
        Assert.Equal(HttpStatusCode.Created, (await CreateAsync(http, "Alice" + tag)).Code);
        Assert.Equal(HttpStatusCode.Created, (await CreateAsync(http, "Marnie" + tag)).Code);
        foreach (var lookAlike in new[] { "\uFF21\uFF2C\uFF29\uFF23\uFF25" + tag, "AIice" + tag, "A1ice" + tag, "A|ice" + tag, "ALICE" + tag, "Mamie" + tag })
            Assert.Equal((lookAlike, HttpStatusCode.Conflict), (lookAlike, (await CreateAsync(http, lookAlike)).Code));
        // Like, but not the same to the eye.
        foreach (var other in new[] { "Alicia" + tag, "Al ice" + tag, "Alíce" + tag })
            Assert.Equal((other, HttpStatusCode.Created), (other, (await CreateAsync(http, other)).Code));
        Assert.Equal(HttpStatusCode.Conflict, (await CreateAsync(http, "Al  ice" + tag)).Code);
    }
}
