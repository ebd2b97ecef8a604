#!/usr/bin/env python3
"""Pictures of a desktop player's first duel, with the keyboard, in three window shapes.

    xvfb-run -a -s "-screen 0 1920x1080x24" python3 tests/scripts/desktop-shots.py \
        src/KiteDuel/bin/Release/net10.0/kiteduel /tmp/shots

For each of a 1280x720 window, fullscreen on the 1920x1080 screen and a 1024x768 window it writes
howto-SIZE.png (the how-to panel with its keys), duel-SIZE.png (a crossing: the duel bar with the keys and
the player's speed, and an arrow at the edge for a computer kite out of view), banner-SIZE.png (KITE CUT!),
pause-SIZE.png (the pause menu, the keyboard focus moved to RESTART), controls-SIZE.png (the controls
tab with every key and pad button, the focus on one binding) and fail-SIZE.png (a lost level 1:
the fail card with its reason). Everything is done with key presses, except that one computer kite is put
out of view for the edge arrow.
"""
import json
import os
import subprocess
import sys

WIN_SEED = 4   # a crossing after the let-out and the pull-in
LOSE_SEED = 1  # an early crossing, left untapped


class Game:
    def __init__(self, exe, seed, data, window):
        self.proc = subprocess.Popen([exe, "--driver", "--scene", "PlayArea", "--seed", str(seed), "--data-dir", data] + window,
                                     stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)

    def send(self, **c):
        self.proc.stdin.write(json.dumps(c) + "\n")
        self.proc.stdin.flush()
        line = self.proc.stdout.readline()
        while line and not line.startswith("{"):
            line = self.proc.stdout.readline()
        if not line:
            raise SystemExit(f"the game ended before answering {c}")
        a = json.loads(line)
        if not a.get("ok"):
            raise SystemExit(f"driver refused {c}: {a.get('error')}")
        return a

    def static(self, name):
        return self.send(cmd="get", static=name)["value"]

    def key(self, k, n=1):
        for _ in range(n):
            self.send(cmd="key", key=k)

    def run(self, s):
        self.send(cmd="run", seconds=s)

    def crossed(self):
        return self.static("FlyingKite.KitePatch") != 0

    def watch(self, seconds):
        for _ in range(int(seconds * 60)):
            self.send(cmd="frames", n=1)
            if self.crossed():
                return True
        return False

    def reach_crossing(self, limit=120):
        for _ in range(30):
            if self.crossed() or self.static("Player_Camera.distance") >= 100:
                break
            self.key("Up", 6)
            if self.watch(0.6):
                return True
        start = self.static("Player_Camera.distance")
        for _ in range(8):
            if self.crossed() or self.static("Player_Camera.distance") <= start - 5:
                break
            self.key("Down", 4)
            if self.watch(0.6):
                return True
        t = 0
        while not self.crossed() and t < limit:
            if self.static("Player_Camera.distance") < 95:
                self.key("Up", 6)
            if self.watch(0.5):
                return True
            t += 0.6
        return self.crossed()

    def quit(self):
        self.send(cmd="quit")
        self.proc.wait(30)


def shoot(game, out, name, size):
    path = game.send(cmd="screenshot", path=os.path.join(out, f"{name}-{size}.png"))["path"]
    print("wrote", path)


def session(exe, out, size, window):
    data = os.path.join(out, f"data-{size}")
    g = Game(exe, WIN_SEED, data, window)
    g.run(0.4)
    shoot(g, out, "howto", size)
    g.key("Enter")
    g.key("Enter")
    if not g.reach_crossing():
        raise SystemExit("no crossing")
    # One computer kite not in the crossing goes far to the side, out of view, for its edge arrow.
    for side in ("Left", "Right", "Centre"):
        patch = g.send(cmd="get", object=f"AI_Kite_{side}", field="AI_Patch")
        if patch["value"] == 0:
            rig = g.send(cmd="find", object="Player_Camera")["position"]
            away = [rig[0] - 160, rig[1] + 40, rig[2] + 60]
            g.send(cmd="set", object=f"AI_Kite_{side}", field="tempPosition", value=away)  # where it holds
            g.send(cmd="place", object=f"AI_Kite_{side}", position=away)
            break
    g.run(0.6)
    shoot(g, out, "duel", size)
    g.run(1.0)
    g.key("Up", 6)
    g.run(0.4)
    shoot(g, out, "banner", size)
    g.quit()

    g = Game(exe, LOSE_SEED, data + "-pause", window)
    g.run(0.4)
    g.key("Enter")
    g.key("Enter")
    g.run(1.0)
    g.key("Escape")
    g.key("Down")
    g.run(0.2)
    shoot(g, out, "pause", size)
    g.key("Down", 2)  # RESTART -> CONTROLS
    g.key("Enter")
    g.key("Down")     # the focus on the pull-in key
    g.run(0.2)
    shoot(g, out, "controls", size)
    g.key("Escape")   # the controls card
    g.key("Escape")   # the pause menu
    if not g.reach_crossing():
        raise SystemExit("no crossing to lose")
    g.run(7)
    shoot(g, out, "fail", size)
    g.quit()


def main():
    exe = sys.argv[1] if len(sys.argv) > 1 else "src/KiteDuel/bin/Release/net10.0/kiteduel"
    out = os.path.abspath(sys.argv[2] if len(sys.argv) > 2 else "shots")
    os.makedirs(out, exist_ok=True)
    only = sys.argv[3] if len(sys.argv) > 3 else None
    for size, window in (("1280x720", ["--width", "1280", "--height", "720"]),
                         ("1920x1080-fullscreen", ["--fullscreen"]),
                         ("1024x768", ["--width", "1024", "--height", "768"])):
        if only is None or only == size:
            session(exe, out, size, window)


if __name__ == "__main__":
    main()
