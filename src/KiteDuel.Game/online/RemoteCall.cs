using KiteDuel.Engine.Core;

namespace KiteDuel.Game.Online;

/// <summary>
/// One remote call the match sends between clients: its name on the wire, the kinds of its arguments, the check a
/// call from another client must pass, and the behaviours that run it. Each call is declared once, in
/// <see cref="RemoteCalls"/>; sending and receiving both go through the declaration, so a handler that is renamed or
/// takes other kinds no longer compiles instead of silently never running.
/// </summary>
public abstract class RemoteCall
{
    private readonly Type[] _kinds;
    private readonly List<(Type Receiver, Action<Behaviour, object?[]> Run)> _handlers = new();
    private Func<object?[], string?>? _rule;

    private protected RemoteCall(string name, params Type[] kinds)
    {
        Name = name;
        _kinds = kinds;
    }

    /// <summary>The call's name on the wire (what the other client's copy of the game looks it up by).</summary>
    public string Name { get; }
    public IReadOnlyList<Type> Kinds => _kinds;
    /// <summary>The behaviour types that run this call.</summary>
    public IEnumerable<Type> Receivers => _handlers.Select(h => h.Receiver);

    /// <summary>Null when a call from another client may run: exactly these kinds, none missing, values in range.</summary>
    public string? Check(object?[] args) => Shape(args, allowNull: false) ?? _rule?.Invoke(args);

    /// <summary>
    /// Runs the call on one behaviour when it is one of the call's receivers; how many handlers ran. The arguments
    /// must have the call's kinds (a null only where a reference is taken); otherwise nothing runs.
    /// </summary>
    internal int RunOn(Behaviour behaviour, object?[] args)
    {
        int ran = 0;
        foreach (var (receiver, run) in _handlers)
        {
            if (!receiver.IsInstanceOfType(behaviour)) continue;
            run(behaviour, args);
            ran++;
        }
        return ran;
    }

    /// <summary>Null when the arguments have the call's kinds; otherwise which one does not.</summary>
    internal string? Shape(object?[] args, bool allowNull)
    {
        if (args.Length != _kinds.Length) return $"{args.Length} arguments, {_kinds.Length} expected";
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            bool fits = a == null ? allowNull && !_kinds[i].IsValueType : _kinds[i].IsInstanceOfType(a);
            if (!fits) return $"argument {i + 1} is not a {_kinds[i].Name}";
        }
        return null;
    }

    private protected void Handle<TReceiver>(Action<TReceiver, object?[]> run) where TReceiver : Behaviour =>
        _handlers.Add((typeof(TReceiver), (b, a) => run((TReceiver)b, a)));

    private protected void Rule(Func<object?[], string?> rule) => _rule = rule;

    private protected static T Arg<T>(object?[] args, int i) => (T)args[i]!;
}

/// <summary>A remote call without arguments.</summary>
public sealed class RemoteSignal(string name) : RemoteCall(name)
{
    public RemoteSignal HandledBy<TReceiver>(Action<TReceiver> handler) where TReceiver : Behaviour
    {
        Handle<TReceiver>((r, _) => handler(r));
        return this;
    }
}

/// <summary>A remote call with one argument.</summary>
public sealed class RemoteCall<T1>(string name) : RemoteCall(name, typeof(T1))
{
    public RemoteCall<T1> Checked(Func<T1, string?> rule)
    {
        Rule(a => rule(Arg<T1>(a, 0)));
        return this;
    }

    public RemoteCall<T1> HandledBy<TReceiver>(Action<TReceiver, T1> handler) where TReceiver : Behaviour
    {
        Handle<TReceiver>((r, a) => handler(r, Arg<T1>(a, 0)));
        return this;
    }
}

/// <summary>A remote call with two arguments.</summary>
public sealed class RemoteCall<T1, T2>(string name) : RemoteCall(name, typeof(T1), typeof(T2))
{
    public RemoteCall<T1, T2> Checked(Func<T1, T2, string?> rule)
    {
        Rule(a => rule(Arg<T1>(a, 0), Arg<T2>(a, 1)));
        return this;
    }

    public RemoteCall<T1, T2> HandledBy<TReceiver>(Action<TReceiver, T1, T2> handler) where TReceiver : Behaviour
    {
        Handle<TReceiver>((r, a) => handler(r, Arg<T1>(a, 0), Arg<T2>(a, 1)));
        return this;
    }
}

/// <summary>A remote call with five arguments.</summary>
public sealed class RemoteCall<T1, T2, T3, T4, T5>(string name)
    : RemoteCall(name, typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5))
{
    public RemoteCall<T1, T2, T3, T4, T5> Checked(Func<T1, T2, T3, T4, T5, string?> rule)
    {
        Rule(a => rule(Arg<T1>(a, 0), Arg<T2>(a, 1), Arg<T3>(a, 2), Arg<T4>(a, 3), Arg<T5>(a, 4)));
        return this;
    }

    public RemoteCall<T1, T2, T3, T4, T5> HandledBy<TReceiver>(Action<TReceiver, T1, T2, T3, T4, T5> handler) where TReceiver : Behaviour
    {
        Handle<TReceiver>((r, a) => handler(r, Arg<T1>(a, 0), Arg<T2>(a, 1), Arg<T3>(a, 2), Arg<T4>(a, 3), Arg<T5>(a, 4)));
        return this;
    }
}
