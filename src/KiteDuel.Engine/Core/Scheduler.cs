using System.Collections;

namespace KiteDuel.Engine.Core;

/// <summary>
/// Runs timed routines: after the frame's updates for ordinary waits, after drawing for end-of-frame waits.
/// A routine belongs to its behaviour and dies with it (or when its object is switched off).
/// </summary>
public sealed class Scheduler
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _buffer = new();
    private readonly Time _time;

    internal Scheduler(Time time) => _time = time;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        Step(r); // runs at once up to its first wait, like a call
        return r;
    }

    internal void Stop(Routine r)
    {
        r.IsDone = true;
        _routines.Remove(r);
    }

    internal void StopAllOf(Behaviour owner) => _routines.RemoveAll(r => r.Owner == owner && Finish(r));

    internal void StopAllOf(GameObject go) => _routines.RemoveAll(r => r.Owner.GameObject == go && Finish(r));

    private static bool Finish(Routine r) { r.IsDone = true; return true; }

    /// <summary>Advances every routine whose wait is over (not the end-of-frame ones).</summary>
    internal void RunFrame() => Run(endOfFrame: false);

    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        if (_routines.Count == 0) return;
        _buffer.Clear();
        _buffer.AddRange(_routines); // routines may start or stop others while they run
        foreach (var r in _buffer)
        {
            if (r.IsDone || r.AtEndOfFrame != endOfFrame) continue;
            if (!r.Owner.IsActiveAndEnabled && r.Owner.IsDestroyed) { Stop(r); continue; }
            if (!Ready(r)) continue;
            Step(r);
        }
    }

    private bool Ready(Routine r) => r.Waiting switch
    {
        null => true,
        WaitSeconds => _time.Now >= r.WakeAt,
        WaitRealSeconds => _time.RealTimeSinceStartup >= r.WakeAt,
        WaitEndOfFrame => true,
        WaitUntil u => u.Condition(),
        Routine inner => inner.IsDone,
        _ => true,
    };

    private void Step(Routine r)
    {
        r.Waiting = null;
        r.AtEndOfFrame = false;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch { Stop(r); throw; }
            if (!more) { r.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                    return;
                case WaitSeconds w:
                    r.Waiting = w; r.WakeAt = _time.Now + w.Seconds; return;
                case WaitRealSeconds w:
                    r.Waiting = w; r.WakeAt = _time.RealTimeSinceStartup + w.Seconds; return;
                case WaitEndOfFrame:
                    r.Waiting = y; r.AtEndOfFrame = true; return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.Waiting = u; return;
                case Routine inner:
                    if (inner.IsDone) continue;
                    r.Waiting = inner; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    return; // any other value waits one frame
            }
        }
        r.IsDone = true;
        _routines.Remove(r);
    }
}
