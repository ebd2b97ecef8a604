using KiteDuel.Engine.Core;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Match;

/// <summary>
/// The online match's score rows, one per room member and found by that member's number (a member who leaves
/// takes its row along, one who comes gets a new one). Once a second each row shows the member's shared "score";
/// a score or country out of range is logged and the row keeps what it showed.
/// </summary>
public sealed class OnlineScoreRows : Behaviour
{
    public const float RefreshSeconds = 1;

    /// <summary>Makes the row of the member with this number, as the scene lays it out.</summary>
    public Func<int, ScoreManager>? Row_Template;
    public readonly Dictionary<int, ScoreManager> Rows = new();
    private float _next;

    protected override void Update()
    {
        if ((_next -= Time.DeltaTime) > 0) return;
        _next = RefreshSeconds;
        GetPlayerScore();
    }

    /// <summary>Brings every row up to date with the room's members and their scores.</summary>
    public void GetPlayerScore()
    {
        if (RoomService.Existing(World) is not { InRoom: true } service || Row_Template == null) return;
        var members = service.Players;
        foreach (var gone in Rows.Keys.Where(n => members.All(p => p.ActorNumber != n)).ToList())
        {
            if (Rows.Remove(gone, out var row) && !row.IsDestroyed) Destroy(row.GameObject);
        }
        foreach (var p in members)
        {
            int score = p.GetScore(), country = p.GetCountry();
            if (score is < 0 or > RoomEventHooks.MaxScore || country is < 0 or > 2)
            {
                World.Log($"online: #{p.ActorNumber} shows a score of {score} and country {country}; not shown");
                continue;
            }
            if (!Rows.TryGetValue(p.ActorNumber, out var row) || row.IsDestroyed) Rows[p.ActorNumber] = row = Row_Template(p.ActorNumber);
            row.Initalize(p, country, score);
        }
    }

    /// <summary>This member's row, if it has one.</summary>
    public ScoreManager? RowOf(INetworkPlayer player) => Rows.GetValueOrDefault(player.ActorNumber);
}
