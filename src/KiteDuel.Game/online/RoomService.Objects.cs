using System.Numerics;
using KiteDuel.Net.Client;
using KiteDuel.Net.Protocol;

namespace KiteDuel.Game.Online;

/// <summary>
/// Networked objects: this client's own (made here and announced to the room) and the other members' (announced
/// to us). A view of another member that arrives before the match scene is up waits here until the scene asks.
/// </summary>
public sealed partial class RoomService
{
    private readonly Dictionary<int, RoomView> _views = new();
    private readonly List<RoomView> _unclaimed = new();

    /// <summary>Another member made an object; the match scene, when up, builds its copy.</summary>
    public event Action<RoomView>? ViewCreated;
    /// <summary>An object of another member is gone (destroyed, or its owner left).</summary>
    public event Action<RoomView>? ViewRemoved;

    /// <summary>The shared server clock in seconds.</summary>
    public double ServerTime => _client.ServerTime;

    /// <summary>Round trip to the service in milliseconds, -1 before the first measurement.</summary>
    public int RoundTripMilliseconds => _client.RoundTripMilliseconds;

    /// <summary>While false nothing is delivered; news waits in order (across a scene change).</summary>
    public bool IsMessageQueueRunning { get => _client.IsMessageQueueRunning; set => _client.IsMessageQueueRunning = value; }

    /// <summary>The room member with this number, or null.</summary>
    public INetworkPlayer? PlayerByNumber(int number) => _client.InRoom && _client.GetPlayer(number) is { } p ? Of(p) : null;

    /// <summary>Makes an object owned by this client on every member; null outside a room.</summary>
    public RoomView? CreateView(string template, Vector3 position, Quaternion rotation)
    {
        if (!_client.InRoom) return null;
        var view = Wrap(_client.Instantiate(template, position, rotation));
        _unclaimed.Remove(view); // our own object is never someone else's copy
        return view;
    }

    /// <summary>The other members' objects nobody has built a copy of yet; each is handed out once.</summary>
    public IReadOnlyList<RoomView> TakeUnclaimedViews()
    {
        var list = _unclaimed.Where(v => !v.Gone).ToList();
        _unclaimed.Clear();
        return list;
    }

    /// <summary>
    /// Gives back a view a scene did not take (a match on its way out still holding the old rig): the next scene
    /// that asks gets it.
    /// </summary>
    public void Unclaim(RoomView view)
    {
        if (!view.Gone && !_unclaimed.Contains(view)) _unclaimed.Add(view);
    }

    /// <summary>Removes one of this client's objects from every member.</summary>
    public void DestroyView(RoomView view)
    {
        if (view.IsMine && !view.Gone) _client.Destroy(view.Net);
    }

    private RoomView Wrap(NetView net)
    {
        if (_views.TryGetValue(net.ViewId, out var existing) && ReferenceEquals(existing.Net, net)) return existing;
        var view = new RoomView(this, net);
        _views[net.ViewId] = view;
        return view;
    }

    private void OnViewInstantiated(NetView net)
    {
        if (net.OwnerNumber == _client.LocalPlayer.Number) { Wrap(net); return; }
        var view = Wrap(net);
        _unclaimed.Add(view);
        if (ViewCreated != null)
        {
            _unclaimed.Remove(view);
            ViewCreated.Invoke(view);
        }
    }

    private void OnViewDestroyed(NetView net)
    {
        if (!_views.Remove(net.ViewId, out var view)) return;
        view.Gone = true;
        _unclaimed.Remove(view);
        ViewRemoved?.Invoke(view);
    }

    private void ForgetViews()
    {
        foreach (var view in _views.Values) view.Gone = true;
        _views.Clear();
        _unclaimed.Clear();
    }

    internal INetworkPlayer? Player(RoomPlayer? p) => p == null ? null : Of(p);

    internal void Log(string line) => _world.Log(line);
}
