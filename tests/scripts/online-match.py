#!/usr/bin/env python3
"""Two game processes and one room service on loopback play the online match: screenshots of the wait before
the start, the match, an emoji on both screens and the end scoreboard; a restart agreed through the play-again
handshake; the time from both pressing online to both in the match, and the delay from a tap on one side to the
other side's counter changing.

    xvfb-run -a -s "-screen 0 1920x1080x24" python3 tests/scripts/online-match.py OUT_DIR [TAPS]
"""
import os, statistics, sys, time

from driver_client import Game as DriverGame, free_port, start_server, until as step_until

out = os.path.abspath(sys.argv[1] if len(sys.argv) > 1 else ".")
taps = int(sys.argv[2]) if len(sys.argv) > 2 else 60
os.makedirs(out, exist_ok=True)

class Game(DriverGame):
    def __init__(self, seed, server, headless): super().__init__(seed, server, headless, prefix="kiteduel-online-")

def until(done, what, *games, timeout=90): return step_until(done, what, *games, timeout=timeout)

port = free_port()
server = start_server(port)
games = []
try:
    url = f"ws://127.0.0.1:{port}/ws"
    asha, bilal = Game(3, url, headless=False), Game(4, url, headless=False)
    games = [asha, bilal]
    for g, name in ((asha, "Asha"), (bilal, "Bilal")): g.home(name)
    pressed = time.time()
    asha.ok(cmd="invoke", type="HomeScreen", method="BT_M_Mode_Online")
    until(lambda: asha.ok(cmd="get", type="MatchNetworkManager", field="Is_Room_Found")["value"], "a room", asha)
    bilal.ok(cmd="invoke", type="HomeScreen", method="BT_M_Mode_Online")
    until(lambda: asha.scene() == "PlayArea_IND_Online" and bilal.scene() == "PlayArea_IND_Online", "both in the match", asha, bilal)
    print(f"from pressing online to both in the match: {time.time() - pressed:.2f} s (includes the 3 s countdown)")
    until(lambda: asha.send(cmd="find", object="Online_Player_2")["ok"] and bilal.send(cmd="find", object="Online_Player_1")["ok"], "rigs", asha, bilal)
    for g in games: g.ok(cmd="key", key="Enter")  # the first visit's how-to panel: GOT IT has the focus
    # Each kite climbs to its hold, then each player lets string out.
    for _ in range(60): asha.ok(cmd="frames", n=2); bilal.ok(cmd="frames", n=2); time.sleep(0.01)
    for _ in range(8): asha.ok(cmd="key", key="Up"); bilal.ok(cmd="key", key="Up")
    for _ in range(90): asha.ok(cmd="frames", n=2); bilal.ok(cmd="frames", n=2); time.sleep(0.015)
    for g, name in ((asha, "Asha"), (bilal, "Bilal")):
        k = g.ok(cmd="find", object="Kite")["position"]
        print(f"{name}'s kite at height {k[1]:.2f} with {g.ok(cmd='text', object='Distance_TXT')['text']} of string")
    asha.ok(cmd="screenshot", path=os.path.join(out, "online-match.png"))
    bilal.ok(cmd="screenshot", path=os.path.join(out, "online-match-other.png"))

    # Asha sends an emoji: it shows on her row on her screen at once and on Bilal's when it arrives.
    asha.ok(cmd="click", object="BT_Chat")
    asha.ok(cmd="frames", n=2)
    asha.ok(cmd="screenshot", path=os.path.join(out, "online-emoji-picker.png"))
    asha.ok(cmd="click", object="BT_Emoji_1")
    until(lambda: bilal.ok(cmd="active", object="Score_Row_1_Emoji")["active"], "Bilal sees Asha's emoji", asha, bilal)
    asha.ok(cmd="frames", n=1); bilal.ok(cmd="frames", n=1)
    asha.ok(cmd="screenshot", path=os.path.join(out, "online-emoji.png"))
    bilal.ok(cmd="screenshot", path=os.path.join(out, "online-emoji-other.png"))

    # Tap delay: a tap on Bilal's side until Asha's copy of Bilal's kite shows the new counter.
    delays = []
    for i in range(taps):
        before = asha.ok(cmd="get", object="Online_Kite_2", field="onDhil")["value"]
        bilal.ok(cmd="key", key="Up")
        t = time.perf_counter()
        while asha.ok(cmd="get", object="Online_Kite_2", field="onDhil")["value"] == before:
            asha.ok(cmd="frames", n=1)
            if time.perf_counter() - t > 2: break
        delays.append((time.perf_counter() - t) * 1000)
        bilal.ok(cmd="run", seconds=0.6)  # the counter falls back to rest before the next tap
        asha.ok(cmd="frames", n=2)
    delays.sort()
    print(f"tap on one side to the other side's counter changing, {len(delays)} taps: median {statistics.median(delays):.1f} ms, "
          f"p95 {delays[int(len(delays) * 0.95) - 1]:.1f} ms (includes the driver's frame steps)")

    # The end: the clock is shortened to two seconds from now on both.
    rem = asha.ok(cmd="get", type="CountdownTimer", field="Remaining")["value"]
    length = asha.ok(cmd="get", type="CountdownTimer", field="Countdown")["value"] - rem + 2
    for g in games: g.ok(cmd="set", type="CountdownTimer", field="Countdown", value=length)
    until(lambda: asha.ok(cmd="get", type="CountdownTimer", field="gameIsOver")["value"] and bilal.ok(cmd="get", type="CountdownTimer", field="gameIsOver")["value"], "the end", asha, bilal)
    e1 = asha.ok(cmd="get", type="CountdownTimer", field="EndedAt")["value"]; e2 = bilal.ok(cmd="get", type="CountdownTimer", field="EndedAt")["value"]
    print(f"match ends {abs(e1 - e2) * 1000:.0f} ms apart on the shared clock")
    for _ in range(120): asha.ok(cmd="frames", n=2); bilal.ok(cmd="frames", n=2); time.sleep(0.01)
    asha.ok(cmd="screenshot", path=os.path.join(out, "online-end.png"))

    # Bilal asks for another match; Asha agrees; the master reloads the room and both play again.
    bilal.ok(cmd="invoke", type="Playarea", method="BT_Restart")
    until(lambda: asha.ok(cmd="active", object="Online_PlayAgain_Request")["active"], "Asha is asked", asha, bilal)
    asha.ok(cmd="screenshot", path=os.path.join(out, "online-restart-asked.png"))
    asked = time.time()
    asha.ok(cmd="click", object="BT_PlayAgain_Yes")
    # Asha, the room's master, goes first; while Bilal's game is held back she waits for him and the start.
    until(lambda: bilal.ok(cmd="get", type="OnlineRematch", field="Accepted")["value"], "Bilal hears the yes", asha, bilal)
    until(lambda: asha.scene() == "PlayArea_IND_Online" and not asha.ok(cmd="get", type="CountdownTimer", field="gameIsOver")["value"],
          "Asha in the new match", asha)
    for _ in range(20): asha.ok(cmd="frames", n=1)
    print("waiting panel shown:", asha.ok(cmd="active", object="waitBg_Start_TXT")["active"],
          "/ clock shown:", asha.ok(cmd="active", object="Match_Timer_TXT")["active"])
    asha.ok(cmd="screenshot", path=os.path.join(out, "online-wait.png"))
    until(lambda: asha.scene() == "PlayArea_IND_Online" and bilal.scene() == "PlayArea_IND_Online"
          and not asha.ok(cmd="get", type="CountdownTimer", field="gameIsOver")["value"]
          and not bilal.ok(cmd="get", type="CountdownTimer", field="gameIsOver")["value"]
          and asha.ok(cmd="get", type="CountdownTimer", field="isTimeAssign")["value"]
          and bilal.ok(cmd="get", type="CountdownTimer", field="isTimeAssign")["value"], "the second match", asha, bilal)
    print(f"restart agreed: both in a new match {time.time() - asked:.2f} s after the yes")
finally:
    for g in games:
        try: g.send(cmd="quit"); g.p.wait(5)
        except Exception: g.p.kill()
    server.kill(); server.wait()
