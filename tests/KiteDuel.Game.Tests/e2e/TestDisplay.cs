namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// The test display, held by one test at a time while it has game windows open. Without a window manager every
/// window opens at the same place and the pointer and the keys go to whichever is on top, so two tests' windows
/// must never be up together; headless games need no display and run alongside.
/// </summary>
internal static class TestDisplay
{
    private static readonly SemaphoreSlim Free = new(1, 1);
    // How many windows this test (its flow of execution) has open: its second window does not wait for its first.
    private static readonly AsyncLocal<OpenWindows> Held = new();

    private sealed class OpenWindows { public int Windows; }

    /// <summary>Waits until the display is this test's; disposing the answer gives it back with the last window.</summary>
    public static IDisposable Take()
    {
        var held = Held.Value ??= new OpenWindows();
        // A test that never gave its windows back would leave every later window test waiting: fail instead.
        if (held.Windows == 0 && !Free.Wait(TimeSpan.FromMinutes(5))) throw new TimeoutException("another test kept the test display");
        held.Windows++;
        return new Release(held);
    }

    private sealed class Release(OpenWindows held) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--held.Windows == 0) Free.Release();
        }
    }
}
