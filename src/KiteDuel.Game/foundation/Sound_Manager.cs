using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Foundation;

/// <summary>
/// The persistent audio object. For now it carries only what the flight code reads: whether it exists at all
/// and whether the current match is an online or an offline one.
/// </summary>
public class Sound_Manager : Behaviour
{
    public enum Status { online = 0, Offline = 1 }

    public static Sound_Manager? instance;

    public Status currentStatus = Status.online;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
