namespace KiteDuel.Server.Tests.Support;

/// <summary>Waiting for something to happen over the network, with a generous ceiling that only a broken build reaches.</summary>
public static class Wait
{
    public static readonly TimeSpan Ceiling = TimeSpan.FromSeconds(15);

    public static async Task UntilAsync(Func<bool> condition, string what, Action? pump = null, TimeSpan? ceiling = null)
    {
        var deadline = DateTime.UtcNow + (ceiling ?? Ceiling);
        while (true)
        {
            pump?.Invoke();
            if (condition()) return;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Gave up waiting for: " + what);
            await Task.Delay(5);
        }
    }
}
