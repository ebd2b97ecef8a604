/*
 * Calls OnlineRematch's message methods directly with fake players, as if the other client had
 * sent a request or an answer, and checks what the component accepts and shows. Build returns the
 * world along with the component, because a request only times out as frames run.
 */
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;
using KiteDuel.Game.Match;
using KiteDuel.Game.Tests.Flight;

namespace KiteDuel.Game.Tests.Match;

/// <summary>The play-again handshake's own checks, without a room: what the other client's messages may do.</summary>
public class OnlineRematchTests
{
    private static (World World, OnlineRematch Rematch) Build()
    {
        var world = new World(1, KeyValueStore.InMemory());
        OnlineRematch rematch = null!;
        world.Scenes.Register("Match", s =>
        {
            rematch = s.Create("Player_Spawner").AddComponent<OnlineRematch>();
            rematch.messagePopUp = s.Create("Request");
            rematch.requestDenied = s.Create("Denied");
            rematch.WaitingForRequest = s.Create("Waiting");
            // Hidden from the start, so a panel found active was shown by the component.
            foreach (var o in new[] { rematch.messagePopUp, rematch.requestDenied, rematch.WaitingForRequest }) o.SetActive(false);
            rematch.RequesterName = s.Create("Name").AddComponent<Text>();
        });
        world.Scenes.LoadNow("Match");
        return (world, rematch);
    }

    [Fact]
    public void A_yes_with_no_request_waiting_restarts_nothing()
    {
        var (_, rematch) = Build();
        rematch.Answered(new FakePlayer(2, "Bilal", local: false, master: false), yes: true);
        Assert.False(rematch.Accepted);
        Assert.False(rematch.requestDenied!.ActiveSelf);
    }

    [Fact]
    public void A_request_shows_the_name_the_room_records_not_the_one_it_claims_and_times_out_as_a_no()
    {
        var (world, rematch) = Build();
        rematch.Requested(new FakePlayer(2, "Bilal", local: false, master: false), "<color=red>Admin</color>");
        Assert.True(rematch.messagePopUp!.ActiveSelf);
        // The text is the player object's own name, "Bilal", in capitals; neither the claimed name
        // nor its markup gets through.
        Assert.Equal("BILAL", rematch.RequesterName!.Content);
        Assert.Equal(2, rematch.RequestFrom);
        // Runs half a second past the answer window. RequestFrom then returns from the sender's
        // number, 2, to 0, which means no request is open.
        for (int i = 0; i < (OnlineRematch.AnswerWindow + 0.5f) * 60; i++) world.Frame(1 / 60.0);
        Assert.False(rematch.messagePopUp.ActiveSelf);
        Assert.Equal(0, rematch.RequestFrom);
        Assert.False(rematch.Accepted);
    }
}
