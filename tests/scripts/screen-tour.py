#!/usr/bin/env python3
"""Pictures of every screen and dialog a new player meets, in a real window of each size and in both languages.

    xvfb-run -a -s "-screen 0 2560x1440x24" python3 tests/scripts/screen-tour.py OUT_DIR [WxH ...] [--lang en|id] [--scale 125|150]

Without sizes it takes 1280x720, 1024x768, 800x600 and 2560x1080 (21:9), each in English and Indonesian, and
writes OUT_DIR/WxH-LANG/NN-name.png: the first-visit cards, the home screen and its language chooser, every
settings tab, the exit and rate cards, the shop's two pages, the mode choice, level select, the tournament
hub, the wheel, the online search, the private room and the room list, then level 1: the how-to, the
objective, flight, the pause menu with its controls and settings cards, the layout editor, a crossing and
LEVEL COMPLETE. Each size and language is its own game with its own data folder and a free loopback port for
the room service. With --scale the data folder starts with that UI SCALE saved (folders WxH-LANG-PERCENT).
A step the game refuses is reported and the tour goes on.
"""
import json
import os
import socket
import subprocess
import sys
import tempfile

from driver_client import bindir

SIZES = [(1280, 720), (1024, 768), (800, 600), (2560, 1080)]


def free_port():
    s = socket.socket()
    s.bind(("127.0.0.1", 0))
    port = s.getsockname()[1]
    s.close()
    return port


class Tour:
    def __init__(self, out, width, height, lang, scale=100):
        self.scale = scale
        self.out = os.path.join(out, f"{width}x{height}-{lang}" + (f"-{scale}" if scale != 100 else ""))
        os.makedirs(self.out, exist_ok=True)
        self.n = 0
        self.refused = []
        data = tempfile.mkdtemp(prefix="kiteduel-tour-")
        env = dict(os.environ, KITEDUEL_LOCAL_PORT=str(free_port()))
        if scale != 100:  # saved first, so the tour's game starts with it as a player's next start would
            subprocess.run([os.path.join(bindir, "kiteduel"), "--driver", "--headless", "--data-dir", data],
                           input='{"cmd":"until","scene":"HomeScreen","timeout":30}\n'  # past the first start's tidy of the saved state
                           + json.dumps({"cmd": "pref", "set": "DISPLAY_UI_SCALE", "int": scale}) + "\n" + '{"cmd":"quit"}\n',
                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, text=True, env=env, timeout=60)
        self.p = subprocess.Popen([os.path.join(bindir, "kiteduel"), "--driver", "--seed", "4", "--data-dir", data,
                                   "--width", str(width), "--height", str(height)],
                                  stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, env=env)

    def send(self, **c):
        self.p.stdin.write(json.dumps(c) + "\n")
        self.p.stdin.flush()
        line = self.p.stdout.readline()
        if not line:
            raise SystemExit(f"the game ended before answering {c}")
        a = json.loads(line)
        if not a.get("ok"):
            self.refused.append(f"{c}: {a.get('error')}")
        return a

    def run(self, s):
        self.send(cmd="run", seconds=s)

    def home(self, method, *args):
        self.send(cmd="invoke", type="HomeScreen", method=method, args=list(args))
        self.run(0.4)

    def shown(self, name):
        return bool(self.send(cmd="active", object=name).get("active"))

    def shot(self, name):
        self.n += 1
        self.send(cmd="screenshot", path=os.path.join(self.out, f"{self.n:02d}-{name}.png"))

    def escape(self, times=1):
        for _ in range(times):
            self.send(cmd="key", key="Escape")
            self.run(0.3)

    def static(self, name):
        return self.send(cmd="get", static=name).get("value")

    def position(self, name):
        return self.send(cmd="find", object=name).get("position")

    def skip_sponsor(self):
        if self.shown("Sponsor_Skip_BT"):
            self.send(cmd="click", object="Sponsor_Skip_BT")
            self.run(0.2)

    def cross_strings(self):
        """Lays a computer kite's string through the middle of the player's, as the end-to-end tests do."""
        self.run(4)
        for side in ("Centre", "Left", "Right"):
            if not self.send(cmd="find", object="AI_Kite_" + side).get("ok"):
                continue
            hand, kite, ai = self.position("LinePoint1"), self.position("LinePoint2"), self.position("AI_LinePoint1_" + side)
            through = [a + 2 * ((h + k) / 2 - a) for h, k, a in zip(hand, kite, ai)]
            self.send(cmd="place", object="AI_Kite_" + side, position=through)
            for _ in range(30):
                if self.static("FlyingKite.KitePatch"):
                    return True
                self.send(cmd="frames", n=1)
        return False

    def tour(self, lang):
        self.send(cmd="until", scene="HomeScreen", timeout=30)
        self.run(0.3)
        self.home("Select_Language", 1 if lang == "id" else 0)
        self.run(1.2)
        self.shot("first-visit")
        self.send(cmd="click", object="BT_Guest_Login")
        self.run(0.4)
        self.send(cmd="invoke", object="PlayerNameInput", method="TypeText", args=["Asha"])
        self.shot("name-entry")
        self.send(cmd="click", object="BT_Login_OK")
        self.run(0.6)
        self.skip_sponsor()
        if self.shown("FirstTime_Country_Can"):
            self.shot("collection")
            self.send(cmd="click", object="BT_FirstTime_IND")
            self.run(0.5)
        self.shot("home")
        self.home("Language_Main_BT")
        self.shot("language")
        self.escape()
        self.home("BT_Setting_Open")
        for tab, name in ((1, "profile"), (2, "sound"), (3, "controls"), (4, "display")):
            self.home("BT_SET_Setting_ID_SET", tab)
            self.shot("settings-" + name)
        self.escape()
        for button, name in (("BT_Exit", "exit"), ("BT_RateUs", "rate-us")):
            self.send(cmd="click", object=button)
            self.run(0.4)
            self.shot(name)
            self.escape()
        self.home("BT_Inventory_KiteReel")
        self.run(0.4)
        self.shot("shop-kites")
        self.home("ChangePanel", 1)
        self.run(0.4)
        self.shot("shop-reels")
        self.escape(2)
        self.home("BT_HomeScreen_Play")
        self.shot("modes")
        self.escape()
        self.home("BT_Tournament_Mode")
        self.shot("levels")
        self.escape()
        self.send(cmd="click", object="BT_Tournament")
        self.run(0.4)
        self.shot("tournament")
        self.escape()
        self.send(cmd="click", object="Spin_BT")
        self.run(0.6)
        self.shot("wheel")
        self.escape()
        for method, name, wait in (("BT_M_Mode_Online", "online-search", 2.5), ("BT_M_Mode_PrivateRoom", "private-room", 0.6),
                                   ("BT_M_Mode_Rooms", "room-list", 1.5)):
            self.home("BT_HomeScreen_Play")
            self.home(method)
            self.run(wait)
            self.shot(name)
            self.escape(2)
            self.run(0.3)

        # Level 1, the first visit: the how-to card first.
        self.home("BT_Tournament_Mode")
        self.home("BT_LVLSelect_NEXT")
        self.send(cmd="until", scene="PlayArea", timeout=20)
        self.run(0.3)
        self.skip_sponsor()
        self.run(0.6)
        self.shot("howto")
        self.send(cmd="click", object="BT_Tutorial_OK")
        self.run(0.4)
        self.shot("objective")
        self.send(cmd="click", object="BT_Info_Dialog_OK")
        self.run(3)
        self.shot("flight")
        self.send(cmd="invoke", type="Playarea", method="BT_Pause")
        self.run(0.4)
        self.shot("pause")
        for button, name in (("BT_Controls", "pause-controls"), ("BT_Settings", "pause-settings")):
            self.send(cmd="click", object=button)
            self.run(0.4)
            self.shot(name)
            self.escape()
        self.send(cmd="invoke", type="Playarea", method="Change_Control_Position")
        self.run(0.4)
        self.shot("layout-editor")
        self.escape()
        self.send(cmd="invoke", type="Playarea", method="BT_Resume")
        self.run(0.3)
        if self.cross_strings():
            self.run(1.0)
            self.shot("duel")
            for _ in range(14):
                self.send(cmd="key", key="Up")
            self.run(6.5)
            self.shot("level-end")
            for over in ("Reward_Collect_Can", "RateUS_Can"):
                if self.shown(over):
                    self.shot(over.lower().replace("_can", ""))
                    self.escape()
            self.shot("level-end-alone")
        self.send(cmd="quit")


def main():
    args = [a for a in sys.argv[1:]]
    out = os.path.abspath(args.pop(0) if args else "tour")
    langs = ["en", "id"]
    if "--lang" in args:
        i = args.index("--lang")
        langs = [args[i + 1]]
        del args[i:i + 2]
    scale = 100
    if "--scale" in args:
        i = args.index("--scale")
        scale = int(args[i + 1])
        del args[i:i + 2]
    sizes = [tuple(int(v) for v in a.split("x")) for a in args] or SIZES
    for (w, h) in sizes:
        for lang in langs:
            t = Tour(out, w, h, lang, scale)
            t.tour(lang)
            t.p.wait(timeout=30)
            print(f"{w}x{h} {lang}: {t.n} pictures in {t.out}" + "".join(f"\n  refused {r}" for r in t.refused))


if __name__ == "__main__":
    main()
