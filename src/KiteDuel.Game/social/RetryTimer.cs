namespace KiteDuel.Game.Social;

/// <summary>
/// When to ask a silent service again: soon after the first silence, then twice as long each time up to a ceiling,
/// so a service that is starting is found quickly and one that is down is not asked every frame.
/// </summary>
internal sealed class RetryTimer
{
    public const double First = 0.5, Longest = 10;
    private double _delay = First;
    private double? _due;

    public bool Waiting => _due != null;

    /// <summary>Sets the next try after the current delay, and lengthens the delay for the one after.</summary>
    public void Schedule(double now)
    {
        _due = now + _delay;
        _delay = Math.Min(_delay * 2, Longest);
    }

    /// <summary>A scheduled try is asked for at once (the service was just heard from).</summary>
    public void Hurry(double now)
    {
        if (_due != null) _due = now;
    }

    /// <summary>True once when the scheduled time has come.</summary>
    public bool Due(double now)
    {
        if (_due is not { } due || now < due) return false;
        _due = null;
        return true;
    }

    public void Stop()
    {
        _due = null;
        _delay = First;
    }
}
