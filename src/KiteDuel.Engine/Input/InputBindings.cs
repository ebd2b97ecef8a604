using System.Text;

namespace KiteDuel.Engine.Input;

/// <summary>One action a player can bind: a name for saving, a caption for the controls screen, and its defaults.</summary>
public sealed record BindableAction(string Id, string Caption, Key? DefaultKey, PadButton? DefaultPad);

/// <summary>
/// The table of bindings: for every action one key and one gamepad button. Rebinding a key or button that
/// another action already uses swaps the two, so no action ever loses its binding by accident. The table
/// saves itself as one line of text ("Id=Key/Pad;..."); a saved line with unknown or broken entries keeps
/// the defaults for those entries and says which ones it could not read.
/// </summary>
public sealed class InputBindings
{
    private readonly List<BindableAction> _actions;
    private readonly Dictionary<string, Key?> _keys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PadButton?> _pads = new(StringComparer.Ordinal);

    public InputBindings(IEnumerable<BindableAction> actions)
    {
        _actions = actions.ToList();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in _actions)
            if (!seen.Add(a.Id)) throw new ArgumentException($"action '{a.Id}' is listed twice");
        ResetToDefaults();
    }

    public IReadOnlyList<BindableAction> Actions => _actions;

    /// <summary>Raised after any change, so screens showing the keys can refresh.</summary>
    public event Action? Changed;

    public Key? KeyOf(string action) => _keys.TryGetValue(action, out var k) ? k : throw Unknown(action);
    public PadButton? PadOf(string action) => _pads.TryGetValue(action, out var p) ? p : throw Unknown(action);

    /// <summary>The action that uses <paramref name="key"/>, if any.</summary>
    public string? ActionOfKey(Key key)
    {
        foreach (var a in _actions) if (_keys[a.Id] == key) return a.Id;
        return null;
    }

    public string? ActionOfPad(PadButton button)
    {
        foreach (var a in _actions) if (_pads[a.Id] == button) return a.Id;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. If another action had that key it takes this
    /// action's old key. Returns the action that was swapped, or null.
    /// </summary>
    public string? SetKey(string action, Key key)
    {
        var old = KeyOf(action);
        string? other = ActionOfKey(key);
        if (other == action) return null;
        if (other != null) _keys[other] = old;
        _keys[action] = key;
        Changed?.Invoke();
        return other;
    }

    /// <summary>As <see cref="SetKey"/>, for the gamepad.</summary>
    public string? SetPad(string action, PadButton button)
    {
        var old = PadOf(action);
        string? other = ActionOfPad(button);
        if (other == action) return null;
        if (other != null) _pads[other] = old;
        _pads[action] = button;
        Changed?.Invoke();
        return other;
    }

    public void ResetToDefaults()
    {
        foreach (var a in _actions)
        {
            _keys[a.Id] = a.DefaultKey;
            _pads[a.Id] = a.DefaultPad;
        }
        Changed?.Invoke();
    }

    /// <summary>Pressed this frame, by key or by pad button.</summary>
    public bool Pressed(InputState input, string action) => Presses(input, action) > 0;

    /// <summary>How many presses this frame: every quick key tap counts, a pad button at most once.</summary>
    public int Presses(InputState input, string action)
    {
        int n = KeyOf(action) is { } k ? input.KeyPresses(k) : 0;
        if (PadOf(action) is { } p && input.GetPadButtonDown(p)) n++;
        return n;
    }

    /// <summary>Held down right now, by key or by pad button.</summary>
    public bool Held(InputState input, string action) =>
        (KeyOf(action) is { } k && input.GetKey(k)) || (PadOf(action) is { } p && input.GetPadButton(p));

    public string Save()
    {
        var sb = new StringBuilder();
        foreach (var a in _actions)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(a.Id).Append('=').Append(_keys[a.Id]?.ToString() ?? "").Append('/').Append(_pads[a.Id]?.ToString() ?? "");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a saved line over the defaults. Entries it cannot read are left at their defaults and listed in
    /// the returned problems; a line that would give one key to two actions is refused as a whole.
    /// </summary>
    public IReadOnlyList<string> Load(string saved)
    {
        var problems = new List<string>();
        ResetToDefaults();
        if (string.IsNullOrWhiteSpace(saved)) return problems;
        var keys = new Dictionary<string, Key?>(_keys, StringComparer.Ordinal);
        var pads = new Dictionary<string, PadButton?>(_pads, StringComparer.Ordinal);
        foreach (var entry in saved.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('='), slash = entry.IndexOf('/');
            if (eq <= 0 || slash < eq) { problems.Add($"'{entry}' is not action=key/pad"); continue; }
            string id = entry[..eq];
            if (!keys.ContainsKey(id)) { problems.Add($"no action named '{id}'"); continue; }
            string keyText = entry[(eq + 1)..slash], padText = entry[(slash + 1)..];
            if (keyText.Length == 0) keys[id] = null;
            else if (TryName<Key>(keyText, out var k)) keys[id] = k;
            else problems.Add($"'{keyText}' is not a key (action '{id}')");
            if (padText.Length == 0) pads[id] = null;
            else if (TryName<PadButton>(padText, out var p)) pads[id] = p;
            else problems.Add($"'{padText}' is not a gamepad button (action '{id}')");
        }
        if (HasDuplicate(keys.Values) || HasDuplicate(pads.Values))
        {
            problems.Add("the saved controls give one key or button to two actions; the defaults are used");
            return problems;
        }
        foreach (var (id, k) in keys) _keys[id] = k;
        foreach (var (id, p) in pads) _pads[id] = p;
        Changed?.Invoke();
        return problems;
    }

    /// <summary>Names only: "3" is not a key, even though the enum would take it as a number.</summary>
    private static bool TryName<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value) && !char.IsAsciiDigit(text[0]) && text[0] != '-';

    private static bool HasDuplicate<T>(IEnumerable<T?> values) where T : struct
    {
        var seen = new HashSet<T>();
        foreach (var v in values) if (v is { } x && !seen.Add(x)) return true;
        return false;
    }

    private static ArgumentException Unknown(string action) => new($"no action named '{action}'");
}
