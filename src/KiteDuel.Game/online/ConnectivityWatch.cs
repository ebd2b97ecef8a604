using KiteDuel.Engine.Core;
using KiteDuel.Game.Foundation;

namespace KiteDuel.Game.Online;

/// <summary>A world's two connectivity events, raised by its <see cref="InternetEvent"/>.</summary>
public sealed class DelegateHandler
{
    public event Action? onInternet, offInternet;

    public void on() => onInternet?.Invoke();
    public void off() => offInternet?.Invoke();

    /// <summary>The world's events, made on first use.</summary>
    public static DelegateHandler Of(World world)
    {
        if (world.Service<DelegateHandler>() is { } h) return h;
        world.AddService(h = new DelegateHandler());
        return h;
    }
}

/// <summary>
/// Once a second asks whether the room service answers and raises the matching event; when it does not while an
/// online match or an offline room is being played, the scene's no-internet panel comes up (it is never hidden here:
/// its own buttons lead on).
/// </summary>
public sealed class InternetEvent : Behaviour
{
    /// <summary>Whether the game's room service answers; tests can force an answer.</summary>
    public Func<bool> Reachable;

    public InternetEvent() => Reachable = () => RoomService.Existing(World)?.Reachable ?? false;

    public DelegateHandler handler => DelegateHandler.Of(World);
    public GameObject? NO_Internet_Can_Obj;

    protected override void OnEnable()
    {
        handler.onInternet += checkInternetIsOn;
        handler.offInternet += checkInternetIsOff;
    }

    protected override void OnDisable()
    {
        handler.onInternet -= checkInternetIsOn;
        handler.offInternet -= checkInternetIsOff;
    }

    protected override void Start() => Repeat(1f, 1f, CheckInternet);

    public void CheckInternet()
    {
        if (Reachable()) handler.on();
        else handler.off();
    }

    public void checkInternetIsOn() { }

    public void checkInternetIsOff()
    {
        if (NO_Internet_Can_Obj == null || NO_Internet_Can_Obj.IsDestroyed) return;
        var store = World.Store;
        if (store.Get(SavedKeys.ONLINE_MODE) == 1 || store.Get(SavedKeys.OFFLINE_ROOM_JOIN) == 1) NO_Internet_Can_Obj.SetActive(true);
    }
}
