using KiteDuel.Engine.Core;
using KiteDuel.Engine.Numerics;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Flight;

/// <summary>
/// Where a player cut in an online room flies again: the places both players take, the hint arrow that tells
/// each where the other now is, and the kite put back at its start.
/// </summary>
public static class OnlineRespawn
{
    /// <summary>
    /// A respawn place for each pair of (local, opponent) places: the free place when the player moves, and
    /// the side of the hint arrow when it moves and when it stays.
    /// </summary>
    public readonly record struct Slot(int Local, int Opponent, int NewSpawn, int ArrowWhenMoved, int ArrowWhenStayed);

    public static readonly Slot[] Slots =
    [
        new(0, 1, 2, 0, 0),
        new(0, 2, 1, 1, 1),
        new(1, 0, 2, 0, 1),
        new(1, 2, 0, 1, 1),
        new(2, 0, 1, 1, 0),
        new(2, 1, 0, 0, 0),
    ];

    public static Slot? FindSlot(int local, int opponent)
    {
        foreach (var s in Slots) if (s.Local == local && s.Opponent == opponent) return s;
        return null;
    }

    /// <summary>
    /// The countdown is over: both players take their places (back to the first two when both kites are down)
    /// and the local kite flies again from its start.
    /// </summary>
    public static void FlyAgain(FlyingKite kite)
    {
        var spawner = kite.World.Single<Player_Spawner>();
        if (spawner != null)
        {
            GameObject? localRoot = null, otherRoot = null;
            INetworkPlayer? local = null, other = null;
            foreach (var obj in spawner.all_player)
            {
                if (obj == null || obj.IsDestroyed || obj.GetComponent<NetworkView>() is not { } v) continue;
                if (v.IsMine) { localRoot = obj; local = v.Owner; }
                else { otherRoot = obj; other = v.Owner; }
            }
            if (localRoot != null && otherRoot != null && local != null && other != null)
            {
                bool bothDead = FlightModes.KiteOf(localRoot)?.isDeath == true && FlightModes.KiteOf(otherRoot)?.isDeath == true;
                MovePlayers(local, other, localRoot, otherRoot, bothDead);
            }
            kite = FlightModes.KiteOf(localRoot) ?? kite;
        }
        kite.Reset_Kite();
        kite.FlyAgain();
    }

    /// <summary>Chooses and applies the respawn places of both players.</summary>
    /// <param name="bothDown">Both kites are down: the players go back to the master's and the other's first places.</param>
    public static void MovePlayers(INetworkPlayer local, INetworkPlayer opponent, GameObject localRoot,
        GameObject opponentRoot, bool bothDown)
    {
        var spawner = localRoot.World.Single<Player_Spawner>();
        if (spawner == null) return;
        var localKite = FlightModes.KiteOf(localRoot);
        var otherKite = FlightModes.KiteOf(opponentRoot);

        if (bothDown)
        {
            if (local.IsMasterClient) { local.SetPosition(0); opponent.SetPosition(1); }
            else if (opponent.IsMasterClient) { opponent.SetPosition(0); local.SetPosition(1); }
            foreach (var obj in spawner.all_player)
            {
                if (obj == null || obj.IsDestroyed || obj.GetComponent<NetworkView>()?.Owner is not { } who) continue;
                if (spawner.SpawnPoint(who.GetPosition()) is { } place) obj.Transform.SetPositionAndRotation(place.Position, place.Rotation);
            }
            localKite?.view?.Send(RemoteCalls.ChangeCurrentPosition, RpcTarget.Others);
            otherKite?.view?.Send(RemoteCalls.ChangeCurrentPosition, RpcTarget.Others);
            return;
        }

        // One time in seven the player comes back where the match controller last put it.
        int r = localRoot.World.Rng.RangeInclusive(0, 6);
        if (FindSlot(local.GetPosition(), opponent.GetPosition()) is { } slot)
        {
            if (r != 3) spawner.Span_ID = slot.NewSpawn;
            int shown = r != 3 ? slot.ArrowWhenMoved : slot.ArrowWhenStayed;
            spawner.Show_AI_Hint_Arrow(shown);
            localKite?.view?.Send(RemoteCalls.EnemyPositionDirection, RpcTarget.Others, 1 - shown);
        }
        local.SetPosition(spawner.Span_ID);
        if (spawner.SpawnPoint(spawner.Span_ID) is { } spawn)
            localRoot.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        localKite?.view?.Send(RemoteCalls.ChangeCurrentPosition, RpcTarget.Others);
    }
}
