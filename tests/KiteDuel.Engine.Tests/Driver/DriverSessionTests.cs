/*
 * Feeds JSON command lines to the automation driver and checks its answers together with what
 * happened in the game behind it. Session builds a headless host with two probe behaviours: Probe
 * is the target for reading, setting and invoking members, and PadProbe records the gamepad as
 * game code sees it. Refused commands are judged by comparing a snapshot of the state from before
 * and after, accepted ones by their effects on the probes. The last class runs the session's own
 * loop on a background task, to show that a quit request ends it even while input stays silent.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using KiteDuel.Engine.Core;
using KiteDuel.Engine.Driver;
using KiteDuel.Engine.Rendering;
using KiteDuel.Engine.Storage;
using KiteDuel.Engine.UI;

namespace KiteDuel.Engine.Tests.Driver;

/// <summary>
/// Commands must give these by declared name, in any letter case; their numbers are refused.
/// </summary>
public enum ProbeMode { Idle, Running }

/// <summary>A behaviour with one public member of each kind the driver converts.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Static, so it outlives a single test; the Session constructor sets it back to 4 to keep one
    /// test's change out of the next.
    /// </summary>
    public static int Shared = 4;
    public int Count = 1;
    public float Speed = 2.5f;
    public float Far;
    public string Label = "kite";
    public bool Flag;
    public ProbeMode Mode;
    public Vector3 Spot = new(1, 2, 3);

    /// <summary>
    /// Takes one whole number and one float, so both argument conversions are exercised. It changes
    /// two fields, and so a call that went ahead with a bad argument would show in the state.
    /// </summary>
    public int Move(int steps, float by)
    {
        Count += steps;
        Speed += by;
        return Count;
    }

    public void Pick(ProbeMode mode) => Mode = mode;
}

/// <summary>Writes down what the gamepad did each frame, as game code reads it.</summary>
public sealed class PadProbe : Behaviour
{
    /// <summary>
    /// The first counter goes up only in the frame a button goes down, the second in each frame it
    /// is held, which is how the tests tell a tap from a hold.
    /// </summary>
    public int SouthPresses, WestHeldFrames;
    public Vector2 Stick;
    public bool Connected;

    /// <summary>
    /// The fields are refreshed only when a frame runs, so a test sees a pad command's effect here
    /// once the world has advanced.
    /// </summary>
    protected internal override void Update()
    {
        var input = World.Input;
        if (input.GetPadButtonDown(KiteDuel.Engine.Input.PadButton.South)) SouthPresses++;
        if (input.GetPadButton(KiteDuel.Engine.Input.PadButton.West)) WestHeldFrames++;
        Stick = input.PadStick;
        Connected = input.PadConnected;
    }
}

/// <summary>The automation protocol on a headless host: malformed commands are refused and change nothing.</summary>
public class DriverSessionTests
{
    private sealed class Session
    {
        private readonly StringWriter _out = new();
        private readonly DriverSession _driver;
        public World World { get; }
        public Probe Probe { get; }
        public PadProbe Pad { get; }
        public GameHost Host { get; }

        /// <summary>
        /// The probes are created in the scene callback, which LoadNow runs before returning, so
        /// they can be stored right after. The driver is given the assemblies of Probe and World,
        /// in which it finds the types that commands name.
        /// </summary>
        public Session()
        {
            World = new World(1, KeyValueStore.InMemory());
            _ = new UiSystem(World);
            Probe? probe = null;
            PadProbe? pad = null;
            World.Scenes.Register("Test", s =>
            {
                probe = s.Create("Probe").AddComponent<Probe>();
                pad = s.Create("PadProbe").AddComponent<PadProbe>();
            });
            World.Scenes.LoadNow("Test");
            Probe = probe!;
            Pad = pad!;
            var host = Host = new GameHost(World, new NullRenderer(), new FixedFrameClock(1 / 60.0));
            _driver = new DriverSession(host, TextReader.Null, _out, typeof(Probe).Assembly, typeof(World).Assembly);
            // Gives K a known value, so a refused write to it can be seen in the snapshot.
            World.Store.SetInt("K", 1);
            Probe.Shared = 4;
        }

        /// <summary>
        /// Empties the writer first, so that only the answer to this line is parsed. Serve
        /// returning true means the session goes on, and parsing fails unless the output is exactly
        /// one JSON value, so each command must answer once.
        /// </summary>
        public JsonObject Send(string line)
        {
            _out.GetStringBuilder().Clear();
            Assert.True(_driver.Serve(line));
            return JsonNode.Parse(_out.ToString())!.AsObject();
        }

        /// <summary>Everything a command could have changed.</summary>
        public string State()
        {
            // The frame count is part of the snapshot, so a refused command may not even advance
            // the world. Key "5" is checked because a number given as a preference name could
            // otherwise be turned into text and stored. K and S are read raw, which makes a change
            // of the stored form visible too.
            var p = Probe;
            var store = World.Store;
            return string.Join("|", World.Time.FrameCount, p.Count, p.Speed, p.Far, p.Label, p.Flag, p.Mode, p.Spot, Probe.Shared,
                p.Transform.Position, p.Transform.EulerAngles, store.GetRaw("K"), store.GetRaw("S"), store.HasKey("5"), World.Input.Touches.Count,
                Host.Pad.Used, Host.Pad.Stick, Host.Pad.IsHeld(KiteDuel.Engine.Input.PadButton.South));
        }
    }

    public static TheoryData<string, string> Malformed => new()
    {
        // a field of the wrong JSON kind
        { """{"cmd":5}""", "must be text" },
        { """{"cmd":"pref","get":5}""", "must be text" },
        { """{"cmd":"pref","set":5,"int":1}""", "must be text" },
        { """{"cmd":"pref","set":"K","int":"7"}""", "whole number" },
        { """{"cmd":"pref","set":"K","string":5}""", "must be text" },
        { """{"cmd":"until","scene":"Elsewhere","timeout":"5"}""", "must be a number" },
        { """{"cmd":"until","scene":5}""", "must be text" },
        { """{"cmd":"get","type":5,"field":"Speed"}""", "must be text" },
        { """{"cmd":"get","static":5}""", "must be text" },
        { """{"cmd":"click","type":7}""", "must be text" },
        { """{"cmd":"text","object":[1]}""", "must be text" },
        { """{"cmd":"screenshot","path":7}""", "must be text" },
        { """{"cmd":"set","static":"Probe.Shared","value":"3"}""", "whole number" },
        { """{"cmd":"set","type":"Probe","field":"Label","value":5}""", "must be text" },
        { """{"cmd":"set","type":"Probe","field":"Flag","value":1}""", "true or false" },
        { """{"cmd":"set","type":"Probe","field":"Mode","value":1}""", "must be text" },
        { """{"cmd":"set","type":"Probe","field":"Spot","value":[1,2]}""", "array of 3" },
        { """{"cmd":"set","type":"Probe","field":"Spot","value":[1,"2",3]}""", "must be a number" },
        { """{"cmd":"key","key":5}""", "must be text" },
        { """{"cmd":"key","key":"Up","state":1}""", "must be text" },
        { """{"cmd":"key","key":"Up","state":"sideways"}""", "tap" },
        { """{"cmd":"pad","button":0}""", "must be text" },
        { """{"cmd":"pad"}""", "missing text field \"button\"" },
        { """{"cmd":"pad","button":"South","state":true}""", "must be text" },
        { """{"cmd":"pad","button":"South","state":"sideways"}""", "tap" },
        { """{"cmd":"stick","x":"0.5","y":0}""", "must be a number" },
        { """{"cmd":"stick","x":0.5}""", "missing number field \"y\"" },
        { """{"cmd":"stick","x":0.5,"y":[1]}""", "must be a number" },
        { """{"cmd":"stick","x":1.5,"y":0}""", "between -1 and 1" },
        { """{"cmd":"stick","x":0,"y":-1e40}""", "out of range" },
        { """{"cmd":"touch","phase":"began","x":1,"y":1,"finger":"1"}""", "whole number" },
        { """{"cmd":"touch","phase":"began","x":1,"y":1,"finger":1.5}""", "whole number" },
        { """{"cmd":"touch","phase":"began","x":1,"y":1,"finger":-1}""", "between" },
        { """{"cmd":"touch","phase":"began","x":"1","y":1}""", "must be a number" },
        { """{"cmd":"swipe","dy":"120"}""", "must be a number" },
        { """{"cmd":"swipe","x":true}""", "must be a number" },
        { """{"cmd":"scroll","x":1,"y":1,"amount":"1"}""", "must be a number" },
        { """{"cmd":"frames","n":"10"}""", "whole number" },
        { """{"cmd":"frames","n":1.5}""", "whole number" },
        { """{"cmd":"run","seconds":"1"}""", "must be a number" },
        { """{"cmd":"invoke","type":"Probe","method":"Move","args":5}""", "must be an array" },
        { """{"cmd":"invoke","type":"Probe","method":"Move","args":["1",2]}""", "whole number" },
        // numbers that do not fit, and text standing for a number
        { """{"cmd":"pref","set":"K","int":3000000000}""", "whole number" },
        { """{"cmd":"pref","set":"K","float":1e40}""", "out of range" },
        { """{"cmd":"pref","set":"K","float":"NaN"}""", "must be a number" },
        { """{"cmd":"pref","set":"K","float":"Infinity"}""", "must be a number" },
        { """{"cmd":"set","type":"Probe","field":"Speed","value":1e40}""", "out of range" },
        { """{"cmd":"set","type":"Probe","field":"Speed","value":-1e400}""", "out of range" },
        { """{"cmd":"set","type":"Probe","field":"Speed","value":"NaN"}""", "must be a number" },
        { """{"cmd":"set","type":"Probe","field":"Spot","value":[1,1e40,3]}""", "out of range" },
        { """{"cmd":"until","scene":"Elsewhere","timeout":1e40}""", "out of range" },
        { """{"cmd":"until","scene":"Elsewhere","timeout":-1}""", "between" },
        { """{"cmd":"touch","phase":"began","x":1e40,"y":1}""", "out of range" },
        { """{"cmd":"swipe","dy":1e40}""", "out of range" },
        { """{"cmd":"scroll","x":1e40,"y":1,"amount":1}""", "out of range" },
        { """{"cmd":"scroll","x":1,"y":1,"amount":101}""", "between" },
        { """{"cmd":"frames","n":1e40}""", "whole number" },
        { """{"cmd":"run","seconds":1e40}""", "out of range" },
        { """{"cmd":"invoke","type":"Probe","method":"Move","args":[1,1e40]}""", "out of range" },
        { """{"cmd":"invoke","type":"Probe","method":"Move","args":[1,"NaN"]}""", "must be a number" },
        { """{"cmd":"place","object":"Probe","position":[1e40,0,0]}""", "out of range" },
        { """{"cmd":"place","object":"Probe","position":[1,2,3],"euler":[0,"x",0]}""", "must be a number" },
        // enum values by number, or anything but one declared name
        { """{"cmd":"key","key":"77"}""", "unknown key" },
        { """{"cmd":"key","key":"Up, Down"}""", "unknown key" },
        { """{"cmd":"touch","phase":"3","x":1,"y":1}""", "unknown touch phase" },
        { """{"cmd":"pad","button":"0"}""", "unknown pad button" },
        { """{"cmd":"pad","button":"A"}""", "unknown pad button" },
        { """{"cmd":"set","type":"Probe","field":"Mode","value":"77"}""", "not one of" },
        { """{"cmd":"invoke","type":"Probe","method":"Pick","args":["1"]}""", "not one of" },
        // text the store could not write back out
        { """{"cmd":"pref","set":"S","string":"\ud800"}""", "not valid text" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void A_malformed_command_is_refused_with_a_clear_message_and_changes_nothing(string line, string error)
    {
        var s = new Session();
        // Taken before the command is sent and compared before the info command below, so that
        // only the malformed line lies between the two snapshots.
        string before = s.State();
        var answer = s.Send(line);
        Assert.False(answer["ok"]!.GetValue<bool>());
        Assert.Contains(error, answer["error"]!.GetValue<string>());
        Assert.Equal(before, s.State());
        Assert.True(s.Send("""{"cmd":"info"}""")["ok"]!.GetValue<bool>()); // the session goes on
    }

    /// <summary>
    /// No frames command follows the taps, so each must advance the world itself for the probe to
    /// count it.
    /// </summary>
    [Fact]
    public void Pad_commands_reach_the_game_as_a_real_pads_buttons_and_stick_do()
    {
        var s = new Session();
        Assert.False(s.Pad.Connected);
        // Taps in consecutive frames each count once, like a quick thumb; a tap is not a held button.
        for (int i = 0; i < 3; i++) Assert.True(s.Send("""{"cmd":"pad","button":"south"}""")["ok"]!.GetValue<bool>());
        Assert.Equal(3, s.Pad.SouthPresses);
        Assert.True(s.Pad.Connected); // a pad that was used is a plugged-in pad from then on
        // Held down it stays down across frames, and is one press, until let go.
        s.Send("""{"cmd":"pad","button":"West","state":"down"}""");
        s.Send("""{"cmd":"frames","n":4}""");
        s.Send("""{"cmd":"pad","button":"West","state":"up"}""");
        s.Send("""{"cmd":"frames","n":4}""");
        // The down command runs one frame of its own and the frames command four more, making 5.
        // Once the button is up, further frames add nothing.
        Assert.Equal(5, s.Pad.WestHeldFrames);
        // The stick stays where it is put; inside the dead zone it reads as centred.
        s.Send("""{"cmd":"stick","x":0.5,"y":-1}""");
        s.Send("""{"cmd":"frames","n":2}""");
        // (0.5, -1) is about 1.118 long, so it is scaled back to length 1, roughly (0.447,
        // -0.894). Each axis was within its limits, yet a stick cannot leave the unit circle.
        Assert.Equal(Vector2.Normalize(new Vector2(0.5f, -1)), s.Pad.Stick);
        s.Send("""{"cmd":"stick","x":0.1,"y":0}""");
        Assert.Equal(Vector2.Zero, s.Pad.Stick);
    }

    [Fact]
    public void Well_formed_commands_of_the_same_kinds_still_work_and_odd_values_read_back_as_text()
    {
        var s = new Session();
        // Counterparts to the refused rows, close to the limits: names in other letter cases,
        // 3.4e38 just under the largest float, and a timeout of 0, which succeeds because the
        // scene Test is already active.
        string[] good =
        [
            """{"cmd":"key","key":"up","state":"down"}""",
            """{"cmd":"touch","phase":"Began","x":10,"y":20,"finger":2}""",
            """{"cmd":"set","type":"Probe","field":"Mode","value":"running"}""",
            """{"cmd":"set","type":"Probe","field":"Speed","value":3.4e38}""",
            """{"cmd":"invoke","type":"Probe","method":"Move","args":[2,0.5]}""",
            """{"cmd":"pref","set":"K","float":-1.5}""",
            """{"cmd":"until","scene":"Test","timeout":0}""",
        ];
        // All lines go to the same session, so their effects add up; the line itself is the
        // failure message.
        foreach (var line in good) Assert.True(s.Send(line)["ok"]!.GetValue<bool>(), line);
        Assert.Equal(ProbeMode.Running, s.Probe.Mode);
        // Starts at 1, and Move added 2.
        Assert.Equal(3, s.Probe.Count);
        Assert.Equal(-1.5f, s.World.Store.GetFloat("K"));

        // Values JSON cannot hold as numbers come back as text instead of breaking the answer.
        s.Probe.Far = float.PositiveInfinity;
        s.Probe.Spot = new Vector3(float.NaN, 0, 1);
        Assert.Equal("Infinity", s.Send("""{"cmd":"get","type":"Probe","field":"Far"}""")["value"]!.GetValue<string>());
        // A vector comes back as an array, and only the component that JSON cannot express turns
        // into text.
        Assert.Equal("NaN", s.Send("""{"cmd":"get","type":"Probe","field":"Spot"}""")["value"]![0]!.GetValue<string>());
        // In this ordinary string the escape is a real unpaired surrogate. Only success is
        // asserted, since Send has already shown that the answer parses as JSON.
        s.Probe.Label = "half \ud800 a pair";
        Assert.True(s.Send("""{"cmd":"get","type":"Probe","field":"Label"}""")["ok"]!.GetValue<bool>());
    }
}

/// <summary>How a driven session ends while its input stays open.</summary>
public class DriverSessionEndTests
{
    /// <summary>Input that never ends and never sends a line, like a test harness that keeps its pipe open.</summary>
    private sealed class SilentInput : TextReader
    {
        /// <summary>
        /// Blocks its reader for good. Returning null would mean the end of input, which could end
        /// the session for a different reason than the one under test.
        /// </summary>
        public override string? ReadLine()
        {
            Thread.Sleep(Timeout.Infinite);
            return null;
        }
    }

    [Fact]
    public async Task A_quit_asked_for_from_another_thread_ends_the_session_though_no_line_comes()
    {
        var world = new World(1, KeyValueStore.InMemory());
        world.Scenes.Register("Test", _ => { });
        world.Scenes.LoadNow("Test");
        var host = new GameHost(world, new NullRenderer(), new FixedFrameClock(1 / 60.0));
        var session = new DriverSession(host, new SilentInput(), new StringWriter(), typeof(World).Assembly);
        // Run keeps its thread until the session ends, so it needs one of its own for the test to
        // go on and ask for the quit.
        var run = Task.Run(session.Run);
        // Nothing waits for Run to start, so the request may arrive before or after the session
        // begins to wait for input; it has to end in either case.
        world.RequestQuit(); // a signal handler does this
        // The limit only bounds a failure, as a session that ends at once is awaited no longer
        // than that. An exception thrown inside Run also surfaces here.
        await run.WaitAsync(TimeSpan.FromSeconds(20)); // throws a TimeoutException when the session keeps waiting
    }
}
