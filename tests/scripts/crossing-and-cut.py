#!/usr/bin/env python3
"""Flies the player's kite into a computer kite's string, shows the crossing, wins it and watches the cut kite fall.

Runs the game through its automation driver with a fixed seed, so every run gives the same pictures:

    xvfb-run -a -s "-screen 0 1280x720x24" python3 tests/scripts/crossing-and-cut.py \
        src/KiteDuel/bin/Release/net10.0/kiteduel /tmp/shots

writes /tmp/shots/computer-kites.png (three computer kites in the sky), crossing.png (the strings crossed, the
health bar and the sparks), cut-falling.png and cut-falling-later.png (the computer kite falling after the cut),
and prints what happened. Add --headless to check the run without pictures.
"""
import json
import math
import os
import subprocess
import sys

SEED = int(os.environ.get("KITEDUEL_SEED", "8"))
LET_OUT_UNTIL = 100  # string length (world units) the player lets out before waiting for a crossing
TAPS_TO_WIN = 14     # 10 + 14 x 1.5 = 31: beats the strongest computer kite (29)


def main():
    args = [a for a in sys.argv[1:] if not a.startswith("--")]
    headless = "--headless" in sys.argv
    exe = args[0] if args else "src/KiteDuel/bin/Release/net10.0/kiteduel"
    out = os.path.abspath(args[1] if len(args) > 1 else "shots")
    os.makedirs(out, exist_ok=True)
    data = os.path.join(out, "data")
    command = [exe, "--driver", "--seed", str(SEED), "--data-dir", data]
    if headless:
        command.insert(1, "--headless")
    game = subprocess.Popen(command, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)

    def send(**c):
        game.stdin.write(json.dumps(c) + "\n")
        game.stdin.flush()
        line = game.stdout.readline()
        while line and not line.startswith("{"):  # a native library's note on standard output
            line = game.stdout.readline()
        if not line:
            raise SystemExit(f"the game ended before answering {c}")
        answer = json.loads(line)
        if not answer.get("ok"):
            raise SystemExit(f"driver refused {c}: {answer.get('error')}")
        return answer

    def static(name):
        return send(cmd="get", static=name)["value"]

    def shot(name):
        if not headless:
            path = send(cmd="screenshot", path=os.path.join(out, name))["path"]
            print("wrote", path)

    # From the home screen into quick mode, country set 1: the computer kites wear set 2's patterns.
    send(cmd="until", scene="HomeScreen", timeout=10)
    send(cmd="frames", n=1)
    send(cmd="pref", set="IND_PAK_MODE_SELECT", int=1)
    send(cmd="pref", set="FirstTime_Tutorial_Open", int=100)
    send(cmd="invoke", type="HomeScreen", method="BT_Classic_Mode")
    send(cmd="frames", n=1)
    send(cmd="until", scene="PlayArea", timeout=10)
    # Past the sponsor card that opens a quick match.
    send(cmd="run", seconds=0.1)
    if send(cmd="active", object="Sponsor_Skip_BT")["active"]:
        send(cmd="click", object="Sponsor_Skip_BT")
    send(cmd="run", seconds=6)

    # Let string out in bursts until the kite is far enough out, then wait for a string to touch ours.
    time = 6.0
    shot_sky = False
    while static("FlyingKite.KitePatch") == 0:
        if time > 90:
            raise SystemExit("no crossing within 90 s")
        if static("Player_Camera.distance") < LET_OUT_UNTIL:
            for _ in range(6):
                send(cmd="key", key="Up")
        for _ in range(54):  # the rest of the second, watching for the contact
            send(cmd="frames", n=1)
            if static("FlyingKite.KitePatch") != 0:
                break
        time = send(cmd="info")["time"]
        if not shot_sky and all_in_view(send, static):
            shot_sky = True
            shot("computer-kites.png")
            print(f"three computer kites in view at {time:.2f} s")
    start = send(cmd="info")["time"]
    crossed = [s for s in ("Left", "Centre", "Right") if get_field(send, s, "AI_Patch") == 1]
    print(f"crossing with the {crossed[0] if crossed else '?'} kite at {start:.2f} s")

    send(cmd="run", seconds=1.1)
    print("health during the crossing:", static("Player_Camera.Health"))
    shot("crossing.png")

    # Tap hard just before the decision, two seconds after the contact.
    now = send(cmd="info")["time"]
    send(cmd="run", seconds=max(0.0, start + 1.72 - now))
    for _ in range(TAPS_TO_WIN):
        send(cmd="key", key="Up")
    send(cmd="run", seconds=0.3)
    cut = static("Player_Camera.TotalKite_Cutting")
    print("kites cut:", cut, " player's kite lost:", static("Playarea.CHK_GameOver") == 1)
    send(cmd="run", seconds=0.6)
    shot("cut-falling.png")
    send(cmd="run", seconds=1.2)
    shot("cut-falling-later.png")
    send(cmd="quit")
    game.wait()
    if cut < 1:
        raise SystemExit("the crossing was not won")


def all_in_view(send, static):
    """True when all three computer kites are well inside the picture, above the buttons along its bottom."""
    eye = send(cmd="find", object="Player_Camera")["position"]
    kite = send(cmd="find", object="Kite")["position"]
    fov = min(62.0, max(30.0, 62.0 - static("Player_Camera.distance") * 0.16))
    half = math.tan(math.radians(fov / 2))
    f = unit([k - e for k, e in zip(kite, eye)])
    right = unit([f[2], 0.0, -f[0]])  # up x forward, with +Z forward and +Y up
    up = [f[1] * right[2] - f[2] * right[1], f[2] * right[0] - f[0] * right[2], f[0] * right[1] - f[1] * right[0]]
    for side in ("Left", "Centre", "Right"):
        found = send(cmd="find", object="AI_Kite_" + side)
        d = [p - e for p, e in zip(found["position"], eye)]
        z = sum(a * b for a, b in zip(d, f))
        if z <= 0:
            return False
        x = sum(a * b for a, b in zip(d, right)) / z
        y = sum(a * b for a, b in zip(d, up)) / z
        if abs(x) > half * 16 / 9 * 0.75 or y > half * 0.8 or y < -half * 0.45:
            return False
    return True


def unit(v):
    n = math.sqrt(sum(a * a for a in v))
    return [a / n for a in v]


def get_field(send, side, field):
    answer = send(cmd="get", object="AI_Kite_" + side, field=field)
    return answer.get("value")


if __name__ == "__main__":
    main()
