using KiteDuel.Server.Hosting;
using KiteDuel.Server.Gateway;
using KiteDuel.Server.Rooms;
using Orleans.Placement;
using Orleans.Runtime;

namespace KiteDuel.Server.Grains;

/// <summary>
/// The room's place in the cluster: Orleans finds it by name, places it on the gateway that created it, keeps it
/// alive while anyone is in it, and runs joins, leaves, properties, objects and the replay log one turn at a time.
/// The state itself lives in <see cref="RoomState"/>, registered in this process, so calls and position updates from
/// members can be relayed without a grain turn each while keeping the room's one order.
/// </summary>
[PreferLocalPlacement]
public sealed class RoomGrain(IClusterMembershipService membership, LocalGateways localGateways, LocalRooms localRooms,
    RemoteLinks remoteLinks, ReplayBudget replayBudget, ILogger<RoomGrain> logger) : Grain, IRoomGrain
{
    private bool _created;
    // Well within the few seconds a player may see a dead process's member linger after the cluster declared it dead.
    private static readonly TimeSpan DeadGatewayCheckPeriod = TimeSpan.FromSeconds(1);

    private RoomState _state = null!;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        var key = this.GetPrimaryKeyString();
        _state = new RoomState(key, localGateways, remoteLinks, GrainFactory.GetGrain<ILobbyGrain>(GrainKeys.GameVersion(key)),
            replayBudget);
        localRooms.Add(_state);
        // A gateway process that dies takes its connections with it; without this they would sit in the room forever.
        // The timer also keeps the room alive: with calls relayed beside the grain, it may see no grain call for a long time.
        this.RegisterGrainTimer(DropMembersOfDeadGateways,
            new GrainTimerCreationOptions(DeadGatewayCheckPeriod, DeadGatewayCheckPeriod) { KeepAlive = true });
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        localRooms.Remove(_state);
        if (_state.Exists) logger.RoomEndedWithMembers(GrainKeys.RoomName(_state.Key), GrainKeys.GameVersion(_state.Key), reason.Description);
        _state.Close();
        if (_created) logger.RoomClosed(GrainKeys.RoomName(_state.Key), GrainKeys.GameVersion(_state.Key));
        return Task.CompletedTask;
    }

    public Task<JoinReply> Create(JoinRequest request, byte[] settings)
    {
        var reply = _state.Create(request, Blob.To<Net.Protocol.RoomSettings>(settings), HostInbox, RedirectFor(request));
        if (!_created && _state.Exists)
        {
            _created = true;
            logger.RoomCreated(GrainKeys.RoomName(_state.Key), GrainKeys.GameVersion(_state.Key));
        }
        return Task.FromResult(GoneUnlessExists(reply));
    }

    public Task<JoinReply> Join(JoinRequest request, bool randomJoin) =>
        Task.FromResult(GoneUnlessExists(_state.Join(request, randomJoin, HostInbox, RedirectFor(request))));

    /// <summary>
    /// This process's gateway address when the joiner is connected to another process and may move: every member
    /// then talks to the room's own process, and the real-time relay never crosses processes.
    /// </summary>
    private string? RedirectFor(JoinRequest request) =>
        request.MayRedirect && localGateways.Find(request.Member.Key.Gateway) is null
            ? localGateways.Any()?.PublicAddress?.ToString()
            : null;

    /// <summary>A refused create or a join of no room leaves nothing to keep: the activation goes (the timer would keep it).</summary>
    private JoinReply GoneUnlessExists(JoinReply reply)
    {
        if (!_state.Exists) DeactivateOnIdle();
        return reply;
    }

    /// <summary>Members on other processes send their in-room requests to this process's gateway, in batches.</summary>
    private IGatewayObserver? HostInbox => localGateways.Any()?.InboxFor(_state.Key);

    public Task Leave(MemberKey member)
    {
        if (_state.Leave(member)) DeactivateOnIdle();
        return Task.CompletedTask;
    }

    public Task Post(MemberKey member, long joinToken, long sequence, byte[] frame)
    {
        _state.HandleInTurn(member, joinToken, sequence, frame);
        return Task.CompletedTask;
    }

    public Task SetNickname(MemberKey member, string nickname)
    {
        _state.SetNickname(member, nickname);
        return Task.CompletedTask;
    }

    private Task DropMembersOfDeadGateways(CancellationToken cancellationToken)
    {
        var snapshot = membership.CurrentSnapshot;
        if (_state.DropMembers(silo => snapshot.GetSiloStatus(silo) == SiloStatus.Dead)) DeactivateOnIdle();
        return Task.CompletedTask;
    }
}
