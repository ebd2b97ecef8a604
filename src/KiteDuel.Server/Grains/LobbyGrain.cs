using KiteDuel.Net.Protocol;

namespace KiteDuel.Server.Grains;

/// <summary>
/// The room list of one game version. Rooms report every change; subscribers get the rooms changed since the
/// previous update, a few times a second, so a burst of joins costs one message per subscriber rather than one per join.
/// </summary>
public sealed class LobbyGrain : Grain, ILobbyGrain
{
    private static readonly TimeSpan FlushPeriod = TimeSpan.FromMilliseconds(100);

    private readonly Dictionary<string, RoomSummary> _rooms = new();
    private readonly Dictionary<MemberKey, IGatewayObserver> _subscribers = new();
    private readonly Dictionary<string, RoomListEntry> _pending = new();
    // Rooms promised to a join-or-create's creator, offered to the next random joiners until the room reports itself.
    private readonly Dictionary<string, Promise> _promised = new();
    private static readonly TimeSpan PromiseLife = TimeSpan.FromSeconds(5);

    private sealed class Promise(DateTime until, int seats)
    {
        public DateTime Until { get; } = until;
        public int Seats { get; set; } = seats;
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        this.RegisterGrainTimer(Flush, FlushPeriod, FlushPeriod);
        return Task.CompletedTask;
    }

    public Task<byte[][]> Subscribe(MemberKey member, IGatewayObserver gateway)
    {
        _subscribers[member] = gateway;
        var listed = _rooms.Values.Where(IsShown).Select(r => ToEntry(r, removed: false)).ToList();
        return Task.FromResult(UpdateFrames(listed).ToArray());
    }

    /// <summary>The entries as RoomListUpdate frames, as many as it takes to keep each within the frame cap (at least one).</summary>
    internal static List<byte[]> UpdateFrames(IReadOnlyCollection<RoomListEntry> entries)
    {
        const int budget = ProtocolConstants.MaxFrameBytes - 64;
        var frames = new List<byte[]>();
        var batch = new List<RoomListEntry>();
        var used = 0;
        foreach (var entry in entries)
        {
            var size = Blob.Of(entry).Length;
            if (batch.Count > 0 && used + size > budget)
            {
                frames.Add(FrameCodec.Encode(new RoomListUpdate(batch.ToArray())));
                batch.Clear();
                used = 0;
            }
            batch.Add(entry);
            used += size;
        }
        if (batch.Count > 0 || frames.Count == 0) frames.Add(FrameCodec.Encode(new RoomListUpdate(batch.ToArray())));
        return frames;
    }

    public Task Unsubscribe(MemberKey member)
    {
        _subscribers.Remove(member);
        return Task.CompletedTask;
    }

    public Task RoomChanged(RoomSummary summary)
    {
        _promised.Remove(summary.Name); // the room speaks for itself now
        _rooms.TryGetValue(summary.Name, out var previous);
        if (previous is not null && previous.Version >= summary.Version && !summary.Removed && !previous.Removed) return Task.CompletedTask;

        var wasShown = previous is not null && IsShown(previous);
        if (summary.Removed) _rooms.Remove(summary.Name);
        else _rooms[summary.Name] = summary;

        // A room that stops being shown (hidden, or gone) reaches the lists as removed; one never shown is not mentioned.
        var isShown = !summary.Removed && IsShown(summary);
        if (isShown) _pending[summary.Name] = ToEntry(summary, removed: false);
        else if (wasShown || _pending.ContainsKey(summary.Name)) _pending[summary.Name] = ToEntry(summary, removed: true);
        return Task.CompletedTask;
    }

    public Task<string?> PickRandomRoom(string[] exclude)
    {
        var candidates = _rooms.Values
            .Where(r => r.IsOpen && r.IsListed && (r.MaxPlayers == 0 || r.PlayerCount < r.MaxPlayers) && !exclude.Contains(r.Name))
            .ToArray();
        return Task.FromResult(candidates.Length == 0 ? null : candidates[Random.Shared.Next(candidates.Length)].Name);
    }

    public async Task<RandomPick?> PickOrPromise(string[] exclude, string name, int maxPlayers)
    {
        if (await PickRandomRoom(exclude) is { } open) return new RandomPick(open, Create: false);
        var now = DateTime.UtcNow;
        foreach (var gone in _promised.Where(p => p.Value.Until < now).Select(p => p.Key).ToList()) _promised.Remove(gone);
        foreach (var (promised, promise) in _promised)
        {
            if (promise.Seats <= 0 || exclude.Contains(promised)) continue;
            promise.Seats--;
            return new RandomPick(promised, Create: false, Promised: true);
        }
        if (_rooms.ContainsKey(name) || _promised.ContainsKey(name)) return null;
        _promised[name] = new Promise(now + PromiseLife, maxPlayers <= 0 ? int.MaxValue : maxPlayers - 1);
        return new RandomPick(name, Create: true);
    }

    private static bool IsShown(RoomSummary room) => room.IsListed;

    private static RoomListEntry ToEntry(RoomSummary room, bool removed) => new(
        room.Name, room.PlayerCount, room.MaxPlayers, room.IsOpen, room.IsListed, removed,
        Blob.To<Dictionary<string, NetValue>>(room.LobbyProperties));

    private Task Flush(CancellationToken cancellationToken)
    {
        if (_pending.Count == 0) return Task.CompletedTask;
        if (_subscribers.Count > 0)
        {
            var frames = UpdateFrames(_pending.Values);
            foreach (var group in _subscribers.GroupBy(s => s.Value))
            {
                var connections = group.Select(s => s.Key.Connection).ToArray();
                foreach (var frame in frames) group.Key.DeliverLobby(connections, frame).Ignore();
            }
        }
        _pending.Clear();
        return Task.CompletedTask;
    }
}
