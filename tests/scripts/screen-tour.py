#!/usr/bin/env python3
"""Pictures of every screen and dialog a player meets, in a real window of each size and in both languages.

    xvfb-run -a -s "-screen 0 2560x1440x24" python3 tests/scripts/screen-tour.py OUT_DIR [WxH ...] [--lang en|id] [--no-online] [--scale 125|150]

Without sizes it takes 1280x720, 1024x768, 800x600 and 2560x1080 (21:9), each in English and Indonesian, and
writes OUT_DIR/WxH-LANG/NN-name.png:
- the start: the loading screen, a damaged save's notice, a second game on a busy data folder;
- the home screen: the first-visit cards (a name refused, the name, the collection), the language chooser,
  every settings tab and the start-over question, the exit and rate cards, the shop's two pages with their buy,
  bought and not-enough-coins dialogs, the sponsor's video card and the coins it pays, the mode choice, level
  select and a locked level's note, the tournament hub with its tournament and login cards, the wheel and its prize, the
  social login, the online search, the private room and its code card, the room list;
- level 1: the how-to, the objective, flight, the pause menu with its controls and settings cards, the layout
  editor, a crossing and LEVEL COMPLETE (with the reward and rate cards when they come);
- level 2: the leave question after a cut, and GAME OVER when the time runs out;
- an offline room (the online search that nobody answers): the opponent found, flight, the emoji picker, MATCH
  OVER and the play-again wait;
- on a room service of its own: an account made in the login dialog, its account card, the invitation card and the
  friends menu; then an online match against a second game without a window: the how-to, flight, the pause
  card, MATCH OVER, the play-again question, the wait for an answer and the refusal.
Each size and language is its own game with its own data folder and a free loopback port for the room service.
With --scale every fresh data folder starts with that UI SCALE saved (folders WxH-LANG-PERCENT).
A step the game refuses is reported and the tour goes on.
"""
import json
import os
import socket
import subprocess
import sys
import tempfile
import time

from driver_client import Game, bindir, start_server

SIZES = [(1280, 720), (1024, 768), (800, 600), (2560, 1080)]
SCALE = 100  # the UI SCALE the tour's games start with (--scale)


def free_port():
    s = socket.socket()
    s.bind(("127.0.0.1", 0))
    port = s.getsockname()[1]
    s.close()
    return port


class Tour:
    def __init__(self, out, width, height, lang, data=None, server=None):
        self.out = os.path.join(out, f"{width}x{height}-{lang}" + (f"-{SCALE}" if SCALE != 100 else ""))
        os.makedirs(self.out, exist_ok=True)
        self.size = (width, height)
        self.n = 0
        self.refused = []
        self.data = data or tempfile.mkdtemp(prefix="kiteduel-tour-")
        env = dict(os.environ, KITEDUEL_LOCAL_PORT=str(free_port()))
        if SCALE != 100 and data is None:  # saved first, so the game starts with it as a player's next start would
            subprocess.run([os.path.join(bindir, "kiteduel"), "--driver", "--headless", "--data-dir", self.data],
                           input='{"cmd":"until","scene":"HomeScreen","timeout":30}\n'  # past the first start's tidy of the saved state
                           + json.dumps({"cmd": "pref", "set": "DISPLAY_UI_SCALE", "int": SCALE}) + "\n" + '{"cmd":"quit"}\n',
                           stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, text=True, env=env, timeout=60)
        self.p = subprocess.Popen([os.path.join(bindir, "kiteduel"), "--driver", "--seed", "4", "--data-dir", self.data,
                                   "--width", str(width), "--height", str(height)] + (["--server", server] if server else []),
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

    def click(self, name, wait=0.4):
        self.send(cmd="click", object=name)
        self.run(wait)

    def shot_if_shown(self, dialog, name):
        if self.shown(dialog):
            self.shot(name)
            return True
        self.refused.append(f"{dialog} not shown for {name}")
        return False

    def quit(self):
        self.send(cmd="quit")
        self.p.wait(timeout=30)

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
                    self.crossed_at = self.send(cmd="info")["time"]
                    return True
                self.send(cmd="frames", n=1)
        return False

    def tap_to_win(self):
        """Taps fast just before the decision, as the tests do (game time: the first duel runs slowed)."""
        while self.send(cmd="frames", n=1)["time"] < self.crossed_at + 1.72:
            pass
        for _ in range(14):
            self.send(cmd="key", key="Up")

    def tour(self, lang):
        self.shot("loading")
        self.send(cmd="until", scene="HomeScreen", timeout=30)
        self.run(0.3)
        self.home("Select_Language", 1 if lang == "id" else 0)
        self.run(1.2)
        self.first_visit()
        self.home_cards()
        self.shop()
        self.menus()
        self.level_one()
        self.level_two()
        self.offline_room()
        self.quit()

    def first_visit(self):
        self.shot("first-visit")
        self.click("BT_Guest_Login")
        self.click("BT_Login_OK", 0.6)  # no name yet: refused with a note
        self.shot_if_shown("Valid_Info_Dialog", "name-refused")
        self.escape()
        self.send(cmd="invoke", object="PlayerNameInput", method="TypeText", args=["Asha"])
        self.shot("name-entry")
        self.click("BT_Login_OK", 0.6)
        self.skip_sponsor()
        if self.shown("FirstTime_Country_Can"):
            self.shot("collection")
            self.click("BT_FirstTime_IND", 0.5)

    def home_cards(self):
        self.shot("home")
        self.home("Language_Main_BT")
        self.shot("language")
        self.escape()
        self.home("BT_Setting_Open")
        for tab, name in ((1, "profile"), (2, "sound"), (3, "controls"), (4, "display")):
            self.home("BT_SET_Setting_ID_SET", tab)
            self.shot("settings-" + name)
        self.home("BT_Country_Change_ID", 2)
        self.shot_if_shown("LostAllData_Can", "settings-start-over")
        self.escape(2)
        for button, name in (("BT_Exit", "exit"), ("BT_RateUs", "rate-us")):
            self.click(button)
            self.shot(name)
            self.escape()
        # The sponsor's video for coins: counting, done, and the coins it paid.
        self.click("BT_FreeCoin_Video", 1.2)
        self.shot_if_shown("Sponsor_Card_Root", "sponsor-video")
        for _ in range(20):
            if self.shown("Sponsor_Close_BT"):
                break
            self.run(0.5)
        self.shot("sponsor-video-done")
        self.click("Sponsor_Close_BT", 0.8)
        self.shot_if_shown("FreeCoin_Reward_Popup", "video-coins")
        self.run(3)  # the note goes by itself

    def shop(self):
        self.home("BT_Inventory_KiteReel")
        self.run(0.4)
        self.shot("shop-kites")
        self.send(cmd="invoke", type="Kite_Buy_Select", method="BT_Kite_Select", args=[2])
        self.run(0.4)
        self.shot_if_shown("Buy_Confirm_Can", "shop-buy-kite")
        self.click("BT_Kite_BUY_YES", 0.5)
        self.shot("shop-bought")
        self.run(1.5)
        coins = self.send(cmd="pref", get="TOTAL_COIN").get("value") or 0
        self.send(cmd="pref", set="TOTAL_COIN", int=10)
        self.send(cmd="invoke", type="Kite_Buy_Select", method="BT_Kite_Select", args=[3])
        self.run(0.4)
        self.shot_if_shown("Not_EnoughCoin_Can", "shop-not-enough-coins")
        self.escape()
        self.send(cmd="pref", set="TOTAL_COIN", int=coins)
        self.home("ChangePanel", 1)
        self.run(0.4)
        self.shot("shop-reels")
        self.send(cmd="invoke", type="Kite_Buy_Select", method="BT_Reel_Select", args=[2])
        self.run(0.4)
        self.shot_if_shown("Buy_Confirm_Can", "shop-buy-reel")
        self.escape(3)

    def menus(self):
        self.home("BT_HomeScreen_Play")
        self.shot("modes")
        self.escape()
        self.home("BT_Tournament_Mode")
        self.shot("levels")
        self.send(cmd="invoke", type="HomeScreen", method="BT_Lock_Level_Info_NOTIFICATION")
        self.run(0.3)
        self.shot("level-locked")
        self.escape(2)
        self.click("BT_Tournament")
        self.shot("tournament")
        self.click("BT_DailyTounament", 1.0)
        self.shot("tournament-daily")
        self.escape()
        self.click("Login_Required_BTN")
        self.shot("tournament-login")
        self.escape(2)
        self.click("Spin_BT", 0.6)
        self.shot("wheel")
        self.send(cmd="invoke", type="FortuneWheelManager", method="TurnWheel")
        self.run(8)
        self.shot("wheel-prize")
        self.escape(2)
        self.click("BT_FB_Login")
        self.shot("social-login")
        self.escape()
        for method, name, wait in (("BT_M_Mode_Online", "online-search", 2.5), ("BT_M_Mode_PrivateRoom", "private-room", 0.6),
                                   ("BT_M_Mode_Rooms", "room-list", 1.5)):
            self.home("BT_HomeScreen_Play")
            self.home(method)
            self.run(wait)
            self.shot(name)
            if name == "private-room" and self.shown("Create_Join_WithCode_Can"):
                self.send(cmd="invoke", type="MatchNetworkManager", method="Room_Create_Code_2")
                self.run(2.0)
                self.shot("private-room-code")
            self.escape(2)
            self.run(0.3)

    def level_one(self):
        """Level 1, the first visit: the how-to card first."""
        self.home("BT_Tournament_Mode")
        self.home("BT_LVLSelect_NEXT")
        self.send(cmd="until", scene="PlayArea", timeout=20)
        self.run(0.3)
        self.skip_sponsor()
        self.run(8)  # the card types its lines out, one after the other
        self.shot("howto")
        self.click("BT_Tutorial_OK")
        self.shot("objective")
        self.click("BT_Info_Dialog_OK", 3)
        self.shot("flight")
        self.send(cmd="invoke", type="Playarea", method="BT_Pause")
        self.run(0.4)
        self.shot("pause")
        for button, name in (("BT_Controls", "pause-controls"), ("BT_Settings", "pause-settings")):
            self.click(button)
            self.shot(name)
            self.escape()
        self.send(cmd="invoke", type="Playarea", method="Change_Control_Position")
        self.run(0.4)
        self.shot("layout-editor")
        self.escape()
        self.send(cmd="invoke", type="Playarea", method="BT_Resume")
        self.run(0.3)
        if self.cross_strings():
            while self.send(cmd="frames", n=1)["time"] < self.crossed_at + 1.0:
                pass
            self.shot("duel")
            self.tap_to_win()
            self.run(6.5)
            self.shot("level-end")
            for over in ("Reward_Collect_Can", "RateUS_Can"):
                if self.shown(over):
                    self.shot(over.lower().replace("_can", ""))
                    self.escape()
            self.shot("level-end-alone")

    def level_two(self):
        """The next level: a cut, the question before leaving it, then the time running out."""
        self.send(cmd="pref", set="LVL_NO", int=2)
        self.send(cmd="invoke", type="Playarea", method="BT_Home")
        self.send(cmd="until", scene="HomeScreen", timeout=20)
        self.run(1.0)
        self.skip_sponsor()
        self.home("BT_HomeScreen_Play")
        self.home("BT_Tournament_Mode")
        self.home("BT_LVLSelect_NEXT")
        self.send(cmd="until", scene="PlayArea", timeout=20)
        self.run(0.5)
        self.skip_sponsor()
        for close in ("BT_Tutorial_OK", "BT_Info_Dialog_OK"):
            if self.shown(close):
                self.click(close)
        if self.cross_strings():
            self.tap_to_win()
            self.run(2.0)
        self.send(cmd="invoke", type="Playarea", method="BT_Pause")
        self.run(0.4)
        self.click("BT_Home_Pause")
        self.shot_if_shown("Leave_Confirm_Can", "leave-question")
        self.escape()
        self.send(cmd="invoke", type="Playarea", method="BT_Resume")
        self.send(cmd="set", static="Playarea.timeLeft", value=0.2)
        self.run(6)
        self.skip_sponsor()
        self.run(0.5)
        self.shot_if_shown("LVL_Failed_Can_QuickMode", "game-over")
        self.send(cmd="invoke", type="Playarea", method="BT_Home")
        self.send(cmd="until", scene="HomeScreen", timeout=20)

    def offline_room(self):
        """The online search nobody answers ends in a room against the computer."""
        self.run(1.0)
        self.skip_sponsor()
        self.home("BT_HomeScreen_Play")
        self.home("BT_M_Mode_Online")
        for _ in range(60):
            if not self.send(cmd="text", object="Wait_Info_TXT").get("text", "").startswith(("CONNECTING", "MENYAMBUNG")):
                break
            time.sleep(0.1)
            self.send(cmd="frames", n=1)
        self.run(20.5)
        self.shot("room-opponent-found")
        if not self.send(cmd="until", scene="PlayArea_OfflineRoom", timeout=20).get("ok"):
            return
        self.run(0.5)
        self.skip_sponsor()
        for close in ("BT_Tutorial_OK", "BT_Info_Dialog_OK"):
            if self.shown(close):
                self.click(close)
        self.run(2.5)
        self.shot("room-flight")
        self.click("BT_Chat", 0.3)
        self.shot("room-emoji")
        self.escape()
        self.send(cmd="set", static="Playarea.timeLeft", value=0.2)
        self.run(4)
        self.skip_sponsor()
        self.run(0.5)
        self.shot_if_shown("Room_Scoreboard_Can", "room-match-over")
        self.run(2.5)
        self.skip_sponsor()
        self.click("BT_PlayAgain", 0.5)
        self.shot_if_shown("WaitingForRequest", "room-play-again-wait")


def online_tour(out, width, height, lang):
    """An online match between the tour's window and a second game without one, on a room service of their own."""
    port = free_port()
    server = start_server(port)
    url = f"ws://127.0.0.1:{port}/ws"
    t = Tour(out, width, height, lang, server=url)
    t.n = 80  # after the one-game tour's pictures
    bilal = Game(5, url, headless=True, prefix="kiteduel-tour-partner-")
    try:
        t.send(cmd="until", scene="HomeScreen", timeout=30)
        t.send(cmd="pref", set="SELECTED_LAUNGUAGE", int=1 if lang == "id" else 0)
        t.send(cmd="pref", set="MAIN_Player_NAME", string="Asha")
        t.send(cmd="pref", set="MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", int=100)
        t.run(2.5)
        t.skip_sponsor()
        bilal.home("Bilal")
        step = lambda: (t.send(cmd="frames", n=2), bilal.ok(cmd="frames", n=2))
        def both(done, what, timeout=60):
            begun = time.time()
            while not done():
                if time.time() - begun > timeout:
                    raise TimeoutError(what)
                step()
                time.sleep(0.015)
        # An account made in the login dialog, then its cards.
        t.click("BT_FB_Login")
        t.send(cmd="invoke", object="Social_Name_Input", method="TypeText", args=["Asha"])
        t.send(cmd="invoke", object="Social_Password_Input", method="TypeText", args=["kites4ever"])
        t.click("BT_Social_Create", 0.2)
        both(lambda: t.send(cmd="get", type="Facebook_Manager", field="LoggedIn").get("value"), "login")
        for _ in range(30):
            step()
        t.shot("social-home")
        t.click("BT_FB_Account")
        t.shot_if_shown("Account_Can", "social-account")
        t.escape()
        t.click("BT_FB_Invites", 1.0)
        t.shot_if_shown("Social_Invite_Can", "social-invite")
        t.escape()
        t.send(cmd="invoke", type="Facebook_Friend_List", method="getFriends_PlayingThisGame")
        for _ in range(30):
            step()
        t.shot_if_shown("Friends_Menu_Can", "social-friends")
        t.escape()
        t.home("BT_M_Mode_Online")
        both(lambda: t.send(cmd="get", type="MatchNetworkManager", field="Is_Room_Found").get("value"), "a room")
        bilal.ok(cmd="invoke", type="HomeScreen", method="BT_M_Mode_Online")
        both(lambda: t.send(cmd="info").get("scene") == "PlayArea_IND_Online" and bilal.scene() == "PlayArea_IND_Online", "both in the match")
        both(lambda: t.send(cmd="find", object="Online_Player_2").get("ok") and bilal.send(cmd="find", object="Online_Player_1")["ok"], "rigs")
        for _ in range(240):  # the how-to card types its lines out, one after the other
            step()
        t.shot("online-howto")
        for g in (t, bilal):
            g.send(cmd="key", key="Enter")
        for _ in range(90):
            step()
        t.shot("online-flight")
        t.send(cmd="invoke", type="Playarea", method="BT_Pause")
        t.run(0.4)
        t.shot("online-pause")
        t.send(cmd="invoke", type="Playarea", method="BT_Resume")
        rem = t.send(cmd="get", type="CountdownTimer", field="Remaining").get("value")
        length = t.send(cmd="get", type="CountdownTimer", field="Countdown").get("value") - rem + 2
        for g in (t, bilal):
            g.send(cmd="set", type="CountdownTimer", field="Countdown", value=length)
        both(lambda: t.send(cmd="get", type="CountdownTimer", field="gameIsOver").get("value")
             and bilal.ok(cmd="get", type="CountdownTimer", field="gameIsOver")["value"], "the end")
        for _ in range(120):
            step()
        t.skip_sponsor()
        t.shot_if_shown("Online_Scoreboard_Can", "online-match-over")
        bilal.ok(cmd="invoke", type="Playarea", method="BT_Restart")
        both(lambda: t.shown("Online_PlayAgain_Request"), "the question")
        t.shot("online-play-again-asked")
        t.send(cmd="click", object="BT_PlayAgain_No")
        for _ in range(20):
            step()
        t.send(cmd="invoke", type="Playarea", method="BT_Restart")
        both(lambda: bilal.active("Online_PlayAgain_Request"), "Bilal is asked")
        t.shot_if_shown("Online_PlayAgain_Waiting", "online-play-again-waiting")
        bilal.ok(cmd="click", object="BT_PlayAgain_No")
        both(lambda: t.shown("Online_PlayAgain_Denied"), "the refusal")
        t.shot("online-play-again-refused")
    except TimeoutError as e:
        t.refused.append(f"online: no {e}")
    finally:
        for g in (t, bilal):
            try:
                g.send(cmd="quit")
                g.p.wait(timeout=20)
            except Exception:
                g.p.kill()
        server.kill()
        server.wait()
    return t


def start_notices(out, width, height, lang):
    """What a player is told before the home screen: a damaged save, and a second game on a busy data folder."""
    t = Tour(out, width, height, lang)
    t.n = 95
    t.send(cmd="until", scene="HomeScreen", timeout=30)
    t.send(cmd="pref", set="SELECTED_LAUNGUAGE", int=1 if lang == "id" else 0)
    t.run(1.0)
    second = Tour(out, width, height, lang, data=t.data)
    second.n = t.n
    second.run(1.5)
    second.shot_if_shown("DataFolderBusy", "data-folder-busy")
    second.quit()
    t.quit()
    damaged = tempfile.mkdtemp(prefix="kiteduel-tour-damaged-")
    with open(os.path.join(damaged, "prefs.kv"), "w") as f:
        f.write("KITEDUEL-PREFS 1 3 40 0000\ngarbage")
    with open(os.path.join(damaged, "prefs.kv.bak"), "wb") as f:
        f.write(bytes([0x4b, 0x49, 0x00, 0xff]))
    third = Tour(out, width, height, lang, data=damaged)
    third.n = 97
    third.run(1.5)
    third.shot_if_shown("SaveDamaged", "save-damaged")
    third.quit()
    return t.refused + second.refused + third.refused


def main():
    args = [a for a in sys.argv[1:]]
    out = os.path.abspath(args.pop(0) if args else "tour")
    langs = ["en", "id"]
    if "--lang" in args:
        i = args.index("--lang")
        langs = [args[i + 1]]
        del args[i:i + 2]
    online = "--no-online" not in args
    args = [a for a in args if a != "--no-online"]
    global SCALE
    if "--scale" in args:
        i = args.index("--scale")
        SCALE = int(args[i + 1])
        del args[i:i + 2]
    sizes = [tuple(int(v) for v in a.split("x")) for a in args] or SIZES
    for (w, h) in sizes:
        for lang in langs:
            t = Tour(out, w, h, lang)
            t.tour(lang)
            refused = t.refused + start_notices(out, w, h, lang)
            if online:
                refused += online_tour(out, w, h, lang).refused
            pictures = len(os.listdir(t.out))
            print(f"{w}x{h} {lang}: {pictures} pictures in {t.out}" + "".join(f"\n  refused {r}" for r in refused))


if __name__ == "__main__":
    main()
