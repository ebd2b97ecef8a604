using System.Numerics;
using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;
using KiteDuel.Game.Online;
using KiteDuel.Game.Scenes;

namespace KiteDuel.Game.Match;

/// <summary>
/// The online match's link to the room: builds the copy of the other player's rig when its object arrives (or
/// had arrived while this scene was loading), removes it when it goes, and sends the player home when the scene
/// opens outside a room.
/// </summary>
public sealed class OnlineMatch : Behaviour
{
    /// <summary>How far from a spawn place another client may put its rig.</summary>
    public const float PlaceTolerance = 1f;

    /// <summary>The scene was built with no room to play in.</summary>
    public bool NoRoom;
    /// <summary>This client's rig in this match.</summary>
    public RoomView? OwnView;
    private RoomService? _service;
    /// <summary>The other player's rig by its view (an old view of the same owner may still be on its way out).</summary>
    private readonly Dictionary<int, (int Owner, GameObject Root)> _foreign = new();

    protected override void Start()
    {
        if (NoRoom || RoomService.Existing(World) is not { InRoom: true } service)
        {
            World.Log("online: the match opened outside a room; back to the home screen");
            var store = World.Store;
            store.Set(SavedKeys.ONLINE_MODE, 0);
            store.Set(SavedKeys.CHK_HOME, 1);
            World.Scenes.Load(SceneNames.Loading);
            return;
        }
        _service = service;
        service.ViewCreated += Adopt;
        service.ViewRemoved += Remove;
        foreach (var view in service.TakeUnclaimedViews()) Adopt(view);
    }

    protected override void OnDestroy()
    {
        if (_service == null) return;
        // This client's rig leaves the room with the scene (the next match, already built maybe, has its own).
        if (OwnView != null) _service.DestroyView(OwnView);
        _service.ViewCreated -= Adopt;
        _service.ViewRemoved -= Remove;
    }

    /// <summary>The rig of another member, if it is one this match takes.</summary>
    private void Adopt(RoomView view)
    {
        var spawner = World.Single<Player_Spawner>();
        if (spawner == null || IsDestroyed) return;
        if (view.Template != OnlineRig.Template) { World.Log($"online: view {view.ViewID} is a '{view.Template}', not a rig; ignored"); return; }
        if (view.Owner is not { } owner) { World.Log($"online: view {view.ViewID} has no owner in the room; ignored"); return; }
        if (_foreign.Count >= 1)
        {
            // A new match's rig can reach the old match just before the old one goes: the next scene takes it.
            _service?.Unclaim(view);
            World.Log($"online: #{owner.ActorNumber} already has a rig here (a match is for two); view {view.ViewID} ignored");
            return;
        }
        int place = PlaceOf(spawner, view.CreatedAt);
        if (place < 0) { World.Log($"online: view {view.ViewID} stands at {view.CreatedAt}, no spawn place; ignored"); return; }
        var root = OnlineRig.BuildForeign(GameObject.Scene, spawner.Player_POS[place], owner.ActorNumber);
        view.Bind(root.GetComponent<NetworkView>()!);
        _foreign[view.ViewID] = (owner.ActorNumber, root);
        spawner.all_player.Add(root);
        // The player is shown where the rival flies from, as each respawn shows it later.
        spawner.Show_AI_Hint_Arrow(spawner.SideOf(spawner.Span_ID, place));
    }

    private void Remove(RoomView view)
    {
        if (!_foreign.Remove(view.ViewID, out var rig)) return;
        var root = rig.Root;
        World.Single<Player_Spawner>()?.all_player.Remove(root);
        if (!root.IsDestroyed) Destroy(root);
    }

    private static int PlaceOf(Player_Spawner spawner, Vector3 at)
    {
        for (int i = 0; i < spawner.Player_POS.Length; i++)
            if (Vector3.Distance(spawner.Player_POS[i].Position, at) <= PlaceTolerance) return i;
        return -1;
    }
}
