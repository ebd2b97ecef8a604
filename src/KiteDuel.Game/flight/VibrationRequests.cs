using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Flight;

/// <summary>
/// A world's asks for a shake of the device (strings crossing): the string lines ask, the device's vibration
/// listens. Each world has its own, so a crossing in one game never shakes another's.
/// </summary>
public sealed class VibrationRequests
{
    /// <summary>Raised for every shake asked for.</summary>
    public event Action? Requested;

    public void Request() => Requested?.Invoke();

    public static VibrationRequests Of(World world)
    {
        if (world.Service<VibrationRequests>() is { } requests) return requests;
        requests = new VibrationRequests();
        world.AddService(requests);
        return requests;
    }
}
