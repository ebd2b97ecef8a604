/*
 * Turns lines of JSON into actions on a running game and answers each with one JSON object. Run
 * takes lines from a reader thread and hands them to Serve on its own thread, so the game is
 * touched only there. Serve parses the line, picks a handler by the "cmd" field and writes what it
 * returns, or an error object when the handler throws a DriverException. Handlers for input queue
 * it on the host or set its pad, then call Frames, so the answer describes the game after that
 * input was seen. Others look up an object, behaviour or static by name and read, write or call it
 * through DriverValues without running a frame.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Input;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Driver;

/// <summary>
/// The automation protocol: one JSON command per line in, one JSON answer per line out. The game advances only
/// when a command says so, at the host's fixed frame time, so a script gives the same result every run.
/// A bad command gets {"ok":false,"error":...} and the game goes on.
/// </summary>
public sealed class DriverSession
{
    private readonly GameHost _host;
    private readonly TextReader _in;
    private readonly TextWriter _out;
    /// <summary>
    /// Searched in this order by FindType when a command names a static.
    /// </summary>
    private readonly Assembly[] _gameAssemblies;

    public DriverSession(GameHost host, TextReader input, TextWriter output, params Assembly[] gameAssemblies)
    {
        _host = host;
        _in = input;
        _out = output;
        // With no assembly given, statics are looked for only in the assembly that holds this
        // class.
        _gameAssemblies = gameAssemblies.Length > 0 ? gameAssemblies : [Assembly.GetExecutingAssembly()];
    }

    private World World => _host.World;

    // Texts carry rich-text tags; keep "<" and ">" readable in the answers.
    private static readonly JsonSerializerOptions JsonOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Serves commands until "quit", the end of input, the window closing or the game being asked to quit.</summary>
    public void Run()
    {
        // The reader waits on its own thread, so a quit asked for meanwhile (a signal) is heard, and a window
        // keeps drawing.
        var lines = new BlockingCollection<string?>();
        // ReadLine can block for as long as the script is silent, so this thread does nothing but
        // pass lines on. It is a background thread, so a pending read does not keep the process
        // alive after Run has returned.
        var reader = new Thread(() =>
        {
            string? l;
            while ((l = _in.ReadLine()) != null) lines.Add(l);
            // Null marks the end of input; lines already queued before it are still served first.
            lines.Add(null);
        }) { IsBackground = true, Name = "driver input" };
        reader.Start();
        // Each turn waits at most 15 ms for a line, so a stop request is noticed soon even when
        // the script sends nothing. While a command is being served this loop does not turn, and
        // long commands have to watch for the stop themselves.
        while (!_host.ShouldStop)
        {
            if (lines.TryTake(out var line, 15))
            {
                // Returning here leaves the lines queued after a "quit" unserved.
                if (line == null || !Serve(line)) return;
            }
            else if (_host.Renderer.HasWindow) _host.Redraw();
        }
    }

    /// <summary>Handles one line; false once the session should end.</summary>
    public bool Serve(string line)
    {
        // A blank line gets no answer at all, so a script pairing answers with commands must not
        // count it.
        if (string.IsNullOrWhiteSpace(line)) return true;
        // A static the command names is read from this game's world, whichever thread serves the line.
        World.MakeCurrent();
        JsonObject answer;
        bool goOn = true;
        try
        {
            // The document is disposed when this block ends, and its elements cannot be read after
            // that. Anything a handler leaves behind for a later frame must therefore hold plain
            // values, not parts of the command.
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new DriverException("a command is a JSON object");
            var cmd = doc.RootElement;
            string name = Str(cmd, "cmd");
            // Each handler gives back a complete answer. goOn stays true for all of them except
            // "quit", which sets it through its out parameter.
            answer = name switch
            {
                "info" => Info(),
                "focus" => FocusInfo(),
                "run" => Run(Number(cmd, "seconds")),
                "frames" => Frames(Whole(cmd, "n", 0, MaxFrames)),
                "until" => Until(cmd),
                "click" => Click(cmd),
                "invoke" => Invoke(cmd),
                "text" => TextOf(cmd),
                "active" => Active(cmd),
                "find" => FindObject(cmd),
                "place" => Place(cmd),
                "get" => Get(cmd),
                "set" => Set(cmd),
                "pref" => Pref(cmd),
                "key" => KeyCommand(cmd),
                "pad" => PadCommand(cmd),
                "stick" => StickCommand(cmd),
                "touch" => TouchCommand(cmd),
                "swipe" => Swipe(cmd),
                "scroll" => Scroll(cmd),
                "drop" => Drop(cmd),
                "window" => WindowCommand(cmd),
                "screenshot" => Screenshot(cmd),
                "quit" => Quit(out goOn),
                _ => throw new DriverException($"unknown command '{name}'"),
            };
        }
        catch (JsonException e) { answer = Error($"not a JSON object: {e.Message}"); }
        catch (DriverException e) { answer = Error(e.Message); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps an exception thrown by the called member, so the inner one is
            // reported: its type and message go to the script, the full text with the stack to the
            // world's log.
            answer = Error($"the call failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}");
            World.Log(e.InnerException.ToString());
        }
        // Flushed at once because a script usually waits for this answer before it sends its next
        // command; left in a buffer, it would stall both sides.
        _out.WriteLine(answer.ToJsonString(JsonOptions));
        _out.Flush();
        return goOn;
    }

    private static JsonObject Error(string text) => new() { ["ok"] = false, ["error"] = text };

    /// <summary>
    /// The base that successful answers other than "quit" build on. It is read when called, so
    /// handlers that advance the game must run their frames first for "frame" and "time" to be
    /// those after the command. "scene" is null while no scene is active.
    /// </summary>
    private JsonObject Info() => new()
    {
        ["ok"] = true,
        ["scene"] = World.Scenes.Active?.Name,
        ["frame"] = World.Time.FrameCount,
        ["time"] = Math.Round(World.Time.Now, 4),
    };

    /// <summary>
    /// Adds one result to the usual state fields; a key equal to one of theirs would overwrite it.
    /// </summary>
    private JsonObject Ok(string key, JsonNode? value) { var o = Info(); o[key] = value; return o; }

    /// <summary>The card that has the keyboard focus and its focused widget (null when no card is shown).</summary>
    private JsonObject FocusInfo()
    {
        // Without a UI service both fields are null, the same answer as when no card is shown.
        var focus = World.Service<UiSystem>()?.Focus;
        var o = Ok("scope", focus?.Scope?.Name);
        o["focus"] = focus?.Focused?.Name;
        return o;
    }

    // Advancing.

    private const int MaxFrames = 10_000_000;
    /// <summary>
    /// Ten hours. At 60 frames a second that is 2,160,000 frames, well inside the int that Run and
    /// Until convert to.
    /// </summary>
    private const double MaxSeconds = 36000;

    /// <summary>
    /// With a clock that is not fixed, 1/60 s serves only to turn seconds into a number of frames.
    /// </summary>
    private double FrameSeconds => _host.Clock is FixedFrameClock f ? f.FrameSeconds : 1 / 60.0;

    private JsonObject Run(double seconds)
    {
        if (seconds < 0 || seconds > MaxSeconds) throw new DriverException($"\"seconds\" must be between 0 and {MaxSeconds}");
        // Rounds to the nearest frame, so a quotient such as 29.9999 still gives 30. At 1/60 s,
        // 0.5 s runs 30 frames and 0.005 s (0.3 of a frame) runs none.
        return Frames((int)Math.Round(seconds / FrameSeconds));
    }

    private JsonObject Frames(int n)
    {
        // A stop request ends the loop early and the answer is still ok; the "frame" field shows
        // how far the game really got.
        for (int i = 0; i < n && !_host.ShouldStop; i++) _host.Frame();
        return Info();
    }

    private JsonObject Until(JsonElement cmd)
    {
        string scene = Str(cmd, "scene");
        double timeout = Number(cmd, "timeout", 10);
        if (timeout < 0 || timeout > MaxSeconds) throw new DriverException($"\"timeout\" must be between 0 and {MaxSeconds}");
        // Rounded up, so the wait is not shorter than asked: 0.02 s at 1/60 s is 1.2 frames and
        // becomes 2.
        int max = (int)Math.Ceiling(timeout / FrameSeconds);
        // Looks at the scene before each frame and once more after the last, hence max + 1 checks
        // for max frames. A timeout of 0 tests the present scene without advancing the game.
        for (int i = 0; i <= max; i++)
        {
            if (World.Scenes.Active?.Name == scene) return Info();
            if (i < max) _host.Frame();
        }
        // Running out of time is answered with the state fields as well as the error, so the
        // script can see which scene the game was in instead.
        var o = Info();
        o["ok"] = false;
        o["error"] = $"scene '{scene}' was not reached within {timeout} s";
        return o;
    }

    private JsonObject Quit(out bool goOn)
    {
        // Ends the session: Serve returns false after writing the answer. The state is saved here,
        // before the quit is requested, and no frame runs in between.
        goOn = false;
        World.Store.Save();
        World.RequestQuit();
        return new JsonObject { ["ok"] = true };
    }

    // Objects and behaviours.

    private GameObject Object(JsonElement cmd)
    {
        // Takes the first match by name, the active scene before the persistent one. Switched-off
        // objects are found too, which lets a script ask about something hidden.
        string name = Str(cmd, "object");
        return World.Find(name) ?? throw new DriverException($"no object named '{name}'");
    }

    /// <summary>
    /// Matches the exact simple class name, so a subclass is not found under its base's name. Of
    /// several live ones, the earliest registered is used.
    /// </summary>
    private Behaviour Behaviour(JsonElement cmd)
    {
        if (cmd.TryGetProperty("type", out _))
        {
            var typeName = Str(cmd, "type");
            return World.FindBehaviour(typeName) ?? throw new DriverException($"no live behaviour of type '{typeName}'");
        }
        throw new DriverException("name an \"object\" or a \"type\"");
    }

    private JsonObject Click(JsonElement cmd)
    {
        // When a command has both "type" and "object", "type" decides.
        var go = cmd.TryGetProperty("type", out _) ? Behaviour(cmd).GameObject : Object(cmd);
        var button = go.GetComponent<Button>() ?? throw new DriverException($"'{go.Name}' is not a button");
        // A press the player could not make is refused before the focus or the button is touched.
        if (!go.ActiveInHierarchy) throw new DriverException($"button '{go.Name}' is not shown");
        if (!button.IsClickable) throw new DriverException($"button '{go.Name}' cannot be pressed now");
        World.Service<UiSystem>()?.Focus.PointerPressed(button); // as a finger's press: a card it opens is the player's doing
        // Click handlers run right here, but no frame does; what they leave to updates or timed
        // routines shows only after a command that advances the game.
        button.Click();
        return Info();
    }

    private JsonObject Invoke(JsonElement cmd)
    {
        string method = Str(cmd, "method");
        JsonElement[] args = [];
        if (cmd.TryGetProperty("args", out var a))
            args = a.ValueKind == JsonValueKind.Array ? a.EnumerateArray().ToArray() : throw new DriverException($"\"args\" must be an array, not {DriverFields.KindOf(a)}");
        // A "type" gives one candidate, an "object" all the behaviours on it, tried in turn until
        // one has a fitting method.
        IEnumerable<Behaviour> targets = cmd.TryGetProperty("type", out _) ? [Behaviour(cmd)] : Object(cmd).GetComponents<Behaviour>();
        foreach (var b in targets)
        {
            // Overloads are told apart by the number of parameters, not by their types, and
            // optional parameters count as well, so the script must pass them all. Methods with
            // open type parameters cannot be invoked and are passed over.
            var m = b.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .FirstOrDefault(x => x.Name == method && !x.ContainsGenericParameters && x.GetParameters().Length == args.Length);
            if (m == null) continue;
            var ps = m.GetParameters();
            var values = new object?[args.Length];
            // All arguments are converted before the call, so a bad one is reported without the
            // method having run.
            for (int i = 0; i < args.Length; i++) values[i] = DriverValues.FromJson(args[i], ps[i].ParameterType, $"argument {i + 1} of {method}");
            var result = m.Invoke(b, values);
            return Ok("result", DriverValues.ToJson(result));
        }
        throw new DriverException($"no public method {method} with {args.Length} argument(s) on that object");
    }

    private JsonObject TextOf(JsonElement cmd)
    {
        // The object's own text comes first, then one below it, switched-off children included:
        // naming a button is enough to read its label.
        var go = Object(cmd);
        var text = go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>(includeInactive: true)
            ?? throw new DriverException($"'{go.Name}' has no text");
        return Ok("text", text.Content);
    }

    private JsonObject Active(JsonElement cmd) => Ok("active", Object(cmd).ActiveInHierarchy);

    private JsonObject FindObject(JsonElement cmd)
    {
        var go = Object(cmd);
        var o = Info();
        o["position"] = DriverValues.ToJson(go.Transform.Position);
        o["euler"] = DriverValues.ToJson(go.Transform.EulerAngles);
        o["active"] = go.ActiveInHierarchy;
        o["activeSelf"] = go.ActiveSelf;
        // A widget also says where it sits on the canvas, so a test can point at it as a player would.
        if (go.GetComponent<RectTransform>() is { } r && go.Transform.Parent != null)
        {
            var w = r.WorldRect;
            o["rect"] = new JsonArray(w.X, w.Y, w.Width, w.Height);
        }
        return o;
    }

    /// <summary>Puts an object at a world position (and, if given, Euler angles): a test's way to set up a moment.</summary>
    private JsonObject Place(JsonElement cmd)
    {
        var go = Object(cmd);
        if (!cmd.TryGetProperty("position", out var p)) throw new DriverException("place needs \"position\": [x, y, z]");
        var position = (Vector3)DriverValues.FromJson(p, typeof(Vector3), "\"position\"")!;
        // Left out, it stays null and the object keeps its rotation.
        Vector3? euler = cmd.TryGetProperty("euler", out var e) ? (Vector3)DriverValues.FromJson(e, typeof(Vector3), "\"euler\"")! : null;
        // Both are checked before either is applied, so a bad "euler" leaves the object where it was.
        go.Transform.Position = position;
        if (euler is { } angles) go.Transform.EulerAngles = angles;
        return FindObject(cmd);
    }

    /// <summary>
    /// Shared by "get" and "set": finds the member, the instance it belongs to (null for a static)
    /// and a name for error messages.
    /// </summary>
    private (MemberInfo Member, object? Target, string What) Resolve(JsonElement cmd)
    {
        if (cmd.TryGetProperty("static", out _))
        {
            var full = Str(cmd, "static");
            // The last dot parts class from member, so "A.B.Field" means member Field of class
            // A.B. A name without a dot (-1) or starting with its only dot (0) has no class part
            // and is refused.
            int dot = full.LastIndexOf('.');
            if (dot <= 0) throw new DriverException("a static is named Class.field");
            var type = FindType(full[..dot]) ?? throw new DriverException($"no class named '{full[..dot]}'");
            var m = DriverValues.Member(type, full[(dot + 1)..], isStatic: true) ?? throw new DriverException($"no public static '{full}'");
            return (m, null, full);
        }
        string field = Str(cmd, "field");
        object target = cmd.TryGetProperty("type", out _) ? Behaviour(cmd) : ObjectBehaviourWith(cmd, field);
        var member = DriverValues.Member(target.GetType(), field, isStatic: false)
            ?? throw new DriverException($"{target.GetType().Name} has no public field or property '{field}'");
        return (member, target, $"{target.GetType().Name}.{field}");
    }

    private Behaviour ObjectBehaviourWith(JsonElement cmd, string field)
    {
        var go = Object(cmd);
        // The first behaviour with such a member wins. If two on the object share the name, the
        // script has to pick one with "type".
        foreach (var b in go.GetComponents<Behaviour>())
            if (DriverValues.Member(b.GetType(), field, isStatic: false) != null) return b;
        throw new DriverException($"no behaviour on '{go.Name}' has a public field or property '{field}'");
    }

    private JsonObject Get(JsonElement cmd)
    {
        var (m, target, _) = Resolve(cmd);
        return Ok("value", DriverValues.ToJson(DriverValues.Read(m, target)));
    }

    private JsonObject Set(JsonElement cmd)
    {
        var (m, target, what) = Resolve(cmd);
        if (!cmd.TryGetProperty("value", out var v)) throw new DriverException("set needs a \"value\"");
        DriverValues.Write(m, target, v, what);
        // Read back after the write, so the answer shows what the member now holds, for example
        // when a property's setter limits the value.
        return Ok("value", DriverValues.ToJson(DriverValues.Read(m, target)));
    }

    private Type? FindType(string name)
    {
        // Accepts the simple or the full name and takes the first match, so a simple name used
        // twice needs its namespace. Open generic classes are skipped because their statics cannot
        // be read without type arguments.
        foreach (var asm in _gameAssemblies)
            foreach (var t in asm.GetTypes())
                if ((t.Name == name || t.FullName == name) && !t.ContainsGenericParameters) return t;
        return null;
    }

    private JsonObject Pref(JsonElement cmd)
    {
        var store = World.Store;
        // "get" is looked at first; a command with both keys only reads.
        if (cmd.TryGetProperty("get", out _))
        {
            var key = Str(cmd, "get");
            return Ok("value", DriverValues.ToJson(store.GetRaw(key)));
        }
        if (cmd.TryGetProperty("set", out _))
        {
            var key = Str(cmd, "set");
            // The field's name chooses the stored type, and the first present of "int", "float"
            // and "string" is used.
            if (cmd.TryGetProperty("int", out var i)) store.SetInt(key, (int)DriverValues.FromJson(i, typeof(int), "\"int\"")!);
            else if (cmd.TryGetProperty("float", out var f)) store.SetFloat(key, (float)DriverValues.FromJson(f, typeof(float), "\"float\"")!);
            else if (cmd.TryGetProperty("string", out var t)) store.SetString(key, DriverFields.TextValue(t, "\"string\""));
            else throw new DriverException("pref set needs an \"int\", \"float\" or \"string\"");
            return Ok("value", DriverValues.ToJson(store.GetRaw(key)));
        }
        throw new DriverException("pref needs \"get\" or \"set\"");
    }

    // Input: each command occupies the frames it needs and advances them, so its effect is visible at once.

    private JsonObject KeyCommand(JsonElement cmd)
    {
        var key = DriverFields.Name<Key>(cmd, "key", "key");
        string state = DriverFields.Text(cmd, "state", "tap");
        switch (state)
        {
            case "tap":
                // As on a real keyboard, a letter, digit or Space key also types its character (a capital with
                // "shift":true), so a text box can be filled by key taps alone.
                bool shift = Shift(cmd);
                char? typed = Typed(key, shift);
                // Shift goes down ahead of the key in the same queued step, so the press is seen
                // with Shift held.
                _host.Enqueue(i =>
                {
                    if (shift) i.SetKey(Key.LeftShift, true);
                    i.PressKeyOnce(key);
                    if (typed is { } c) i.AddTypedCharacter(c);
                });
                // Let go in a step of its own, one frame later; two steps are queued, so two
                // frames must run before the answer, or the release would spill into the next
                // command.
                if (shift) _host.Enqueue(i => i.SetKey(Key.LeftShift, false));
                if (shift) return Frames(2);
                break;
            case "down": _host.Enqueue(i => i.SetKey(key, true)); break;
            case "up": _host.Enqueue(i => i.SetKey(key, false)); break;
            default: throw new DriverException("key state is \"tap\", \"down\" or \"up\"");
        }
        // Reached by a plain tap, "down" and "up", which queue one step each.
        return Frames(1);
    }

    /// <summary>A gamepad button, through the host's pad as a real pad's press comes: tapped, held down or let go.</summary>
    private JsonObject PadCommand(JsonElement cmd)
    {
        var button = DriverFields.Name<PadButton>(cmd, "button", "pad button");
        string state = DriverFields.Text(cmd, "state", "tap");
        // Only chooses the action, and an unknown state throws here. Unlike keys, the pad is set
        // directly on the host, not through the input queue, before the one frame runs.
        Action press = state switch
        {
            "tap" => () => _host.Pad.Tap(button),
            "down" => () => _host.Pad.Hold(button),
            "up" => () => _host.Pad.Release(button),
            _ => throw new DriverException("pad state is \"tap\", \"down\" or \"up\""),
        };
        press();
        return Frames(1);
    }

    /// <summary>The gamepad's left stick, x right and y up from -1 to 1; it stays there until moved again.</summary>
    private JsonObject StickCommand(JsonElement cmd)
    {
        double x = Number(cmd, "x"), y = Number(cmd, "y");
        // Each axis is limited by itself, so a corner such as (1, 1), of length about 1.41, is
        // accepted.
        if (Math.Abs(x) > 1 || Math.Abs(y) > 1) throw new DriverException("\"x\" and \"y\" of the stick must be between -1 and 1");
        _host.Pad.SetStick((float)x, (float)y);
        return Frames(1);
    }

    /// <summary>The character a key types, if it types one: letters, digits and Space.</summary>
    private static char? Typed(Key key, bool shift)
    {
        if (key == Key.Space) return ' ';
        // Relies on the digit keys being consecutive in Key: Digit7 is 7 past Digit0 and gives
        // '7'. Shift makes no difference to digits.
        if (key is >= Key.Digit0 and <= Key.Digit9) return (char)('0' + (key - Key.Digit0));
        // Letter keys are known by their one-letter names; a longer name, such as LeftShift, types
        // nothing.
        var name = key.ToString();
        if (name.Length != 1 || !char.IsAsciiLetter(name[0])) return null;
        return shift ? char.ToUpperInvariant(name[0]) : char.ToLowerInvariant(name[0]);
    }

    private static bool Shift(JsonElement cmd) => Flag(cmd, "shift") ?? false;

    /// <summary>
    /// Null means the field was left out. A JSON null is an error here, so a caller that allows it
    /// must handle it first.
    /// </summary>
    private static bool? Flag(JsonElement cmd, string name)
    {
        if (!cmd.TryGetProperty(name, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new DriverException($"{name} is true or false"),
        };
    }

    /// <summary>
    /// The window as the desktop leaves it: focused or not (another window has the keys), minimised or not,
    /// from the next frame on; "null" gives either back to the real window.
    /// </summary>
    private JsonObject WindowCommand(JsonElement cmd)
    {
        // Three cases: a field left out keeps the present override, null removes it, and true or
        // false sets it.
        bool? Read(string name, bool? current) =>
            !cmd.TryGetProperty(name, out var v) ? current : v.ValueKind == JsonValueKind.Null ? null : Flag(cmd, name);
        // Both are read before either is stored, so a bad "minimized" does not leave a new
        // "focused" behind.
        var focused = Read("focused", _host.FocusOverride);
        var minimized = Read("minimized", _host.MinimizedOverride);
        _host.FocusOverride = focused;
        _host.MinimizedOverride = minimized;
        _host.Frame();
        return Info();
    }

    private JsonObject TouchCommand(JsonElement cmd)
    {
        var phase = DriverFields.Name<TouchPhase>(cmd, "phase", "touch phase");
        var p = new Vector2((float)Number(cmd, "x"), (float)Number(cmd, "y"));
        int finger = Whole(cmd, "finger", 0, MaxFinger, absent: 0);
        // A touch is sent with no movement of its own, whatever its phase; Swipe is the command
        // that fills in deltas.
        _host.Enqueue(i => i.AddTouch(new Touch(finger, p, Vector2.Zero, phase)));
        return Frames(1);
    }

    private JsonObject Swipe(JsonElement cmd)
    {
        // Without x and y the swipe starts in the middle of the reference canvas.
        float x = (float)Number(cmd, "x", Canvas.ReferenceWidth / 2);
        float y = (float)Number(cmd, "y", Canvas.ReferenceHeight / 2);
        float dx = (float)Number(cmd, "dx", 0);
        float dy = (float)Number(cmd, "dy", 0);
        var start = new Vector2(x, y); var end = start + new Vector2(dx, dy);
        _host.Enqueue(i => i.AddTouch(new Touch(0, start, Vector2.Zero, TouchPhase.Began)));
        // The path is split into two equal halves whose deltas add up to the whole. From x 100
        // with dx 60: began at 100, moved to 130 by 30, ended at 160 by 30.
        _host.Enqueue(i => i.AddTouch(new Touch(0, (start + end) / 2, (end - start) / 2, TouchPhase.Moved)));
        _host.Enqueue(i => i.AddTouch(new Touch(0, end, (end - start) / 2, TouchPhase.Ended)));
        // One frame for each of the three touches, so the finger is already lifted when the answer
        // is written.
        return Frames(3);
    }

    /// <summary>A turn of the mouse wheel with the pointer at x, y (canvas pixels) during the next frame.</summary>
    private JsonObject Scroll(JsonElement cmd)
    {
        var p = new Vector2((float)Number(cmd, "x"), (float)Number(cmd, "y"));
        double amount = Number(cmd, "amount");
        if (Math.Abs(amount) > 100) throw new DriverException("\"amount\" must be between -100 and 100 notches");
        // Cast to float without overflow, as DriverFields refuses numbers beyond float's range.
        _host.Enqueue(i => i.SetPointer(p, (float)amount));
        return Frames(1);
    }

    /// <summary>Files dropped onto the window, as the window's file-drop event delivers them, during the next frame.</summary>
    private JsonObject Drop(JsonElement cmd)
    {
        // The kind is tested before the length because asking a value that is not an array for its
        // length throws.
        if (!cmd.TryGetProperty("paths", out var paths) || paths.ValueKind != JsonValueKind.Array || paths.GetArrayLength() is 0 or > 16)
            throw new DriverException("\"paths\" must be an array of 1 to 16 file paths");
        // The paths are copied and checked in full before anything is queued, so one bad entry
        // means that none is dropped.
        var list = new List<string>();
        foreach (var p in paths.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.String || p.GetString() is not { Length: > 0 } path) throw new DriverException("each of \"paths\" must be a non-empty string");
            list.Add(path);
        }
        _host.Enqueue(i => { foreach (var path in list) i.AddDroppedFile(path); });
        return Frames(1);
    }

    private JsonObject Screenshot(JsonElement cmd)
    {
        string path = Str(cmd, "path");
        // Draws no new frame of the game; the renderer answers with an error text, or null on
        // success.
        var error = _host.Renderer.Screenshot(World, path);
        if (error != null) throw new DriverException(error);
        // Given in full because a relative path depends on the working directory of the game's
        // process, which the script may not share.
        return Ok("path", Path.GetFullPath(path));
    }

    /// <summary>Touches name fingers 0 to 9.</summary>
    private const int MaxFinger = 9;

    /// <summary>
    /// Short forms for the handlers above; a missing or wrong field throws a DriverException naming
    /// it, which Serve turns into the error answer.
    /// </summary>
    private static string Str(JsonElement cmd, string name) => DriverFields.Text(cmd, name);
    private static double Number(JsonElement cmd, string name) => DriverFields.Number(cmd, name);
    private static double Number(JsonElement cmd, string name, double absent) => DriverFields.Number(cmd, name, absent);
    private static int Whole(JsonElement cmd, string name, int min, int max, int? absent = null) => DriverFields.Whole(cmd, name, min, max, absent);
}
