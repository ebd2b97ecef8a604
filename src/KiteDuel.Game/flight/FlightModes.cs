using KiteDuel.Engine.Core;
using KiteDuel.Game.Match;
using KiteDuel.Game.Online;

namespace KiteDuel.Game.Flight;

/// <summary>How the flight code behaves in the current match: its kind, as the match's session read it.</summary>
internal static class FlightModes
{
    private static MatchKind Kind(World world) => MatchSession.Of(world).Kind;

    /// <summary>An online room ("ONLINE_MODE" = 1).</summary>
    public static bool Online(World world) => Kind(world).Online;

    /// <summary>Online play switched on in any form ("ONLINE_MODE" not 0).</summary>
    public static bool OnlineOn(World world) => Kind(world).OnlineOn;

    /// <summary>Levels and quick mode: neither online nor an offline room.</summary>
    public static bool LevelOrQuick(World world) => Kind(world).LevelOrQuick;

    /// <summary>The level list is being played ("MODE_SELECT" = 2).</summary>
    public static bool LevelMode(World world) => Kind(world).LevelMode;

    /// <summary>
    /// True when this client does not fly the object: online play is on and the view on the object's root
    /// belongs to another client. An object without any view (offline scenes) is always ours.
    /// </summary>
    public static bool IsForeign(GameObject go)
    {
        if (!OnlineOn(go.World)) return false;
        var view = go.Transform.Root.GameObject.GetComponent<NetworkView>() ?? go.GetComponentInParent<NetworkView>();
        return view != null && !view.IsMine;
    }

    /// <summary>The kite of a player object: its third child when that is a kite, else the first kite below it.</summary>
    public static FlyingKite? KiteOf(GameObject? playerObject)
    {
        if (playerObject == null || playerObject.IsDestroyed) return null;
        var t = playerObject.Transform;
        if (t.ChildCount > 2 && t.GetChild(2).GameObject.GetComponent<FlyingKite>() is { } k) return k;
        return playerObject.GetComponentInChildren<FlyingKite>(includeInactive: true);
    }
}
