#!/usr/bin/env python3
"""Two windowed games on one room service: both screens of one match (the same scenery on both), and a duel seen
from the other player's spawn place, for each spawn place the other player can have (the banner whole, the rival
in view). Prints which spawn place each run had.

    xvfb-run -a -s "-screen 0 1920x1080x24" python3 tests/scripts/online-duel-shots.py OUT_DIR
"""
import os, sys, time

from driver_client import Game, free_port, start_server, until

out = os.path.abspath(sys.argv[1] if len(sys.argv) > 1 else ".")
os.makedirs(out, exist_ok=True)

def mid(a, b): return [(x + y) / 2 for x, y in zip(a, b)]

def cross(g, other):
    """Lays the local kite so its string runs through the middle of the other rig's string; True once crossed."""
    for _ in range(6):
        hand = g.ok(cmd="find", object="LinePoint1")["position"]
        m = mid(g.ok(cmd="find", object=f"Online_LinePoint1_{other}")["position"], g.ok(cmd="find", object=f"Online_LinePoint2_{other}")["position"])
        g.ok(cmd="place", object="Kite", position=[h + 2 * (c - h) for h, c in zip(hand, m)])
        for _ in range(10):
            if g.ok(cmd="get", static="FlyingKite.KitePatch")["value"] == 1: return True
            g.ok(cmd="frames", n=1)
    return False

port = free_port()
server = start_server(port)
url = f"ws://127.0.0.1:{port}/ws"
seen = {}
try:
    for seed in range(11, 40, 2):
        if len(seen) == 2: break
        asha, bilal = Game(seed, url, headless=False), Game(seed + 1, url, headless=False)
        try:
            for g, name in ((asha, "Asha"), (bilal, "Bilal")): g.home(name)
            asha.ok(cmd="invoke", type="HomeScreen", method="BT_M_Mode_Online")
            until(lambda: asha.ok(cmd="get", type="MatchNetworkManager", field="Is_Room_Found")["value"], "a room", asha, timeout=60)
            bilal.ok(cmd="invoke", type="HomeScreen", method="BT_M_Mode_Online")
            until(lambda: asha.scene() == "PlayArea_IND_Online" and bilal.scene() == "PlayArea_IND_Online", "both in the match", asha, bilal, timeout=60)
            until(lambda: asha.send(cmd="find", object="Online_Player_2")["ok"] and bilal.send(cmd="find", object="Online_Player_1")["ok"], "rigs", asha, bilal, timeout=60)
            place = bilal.ok(cmd="get", type="Player_Spawner", field="Span_ID")["value"]
            if place in seen: continue
            for g in (asha, bilal): g.ok(cmd="key", key="Enter")
            for _ in range(8): asha.ok(cmd="key", key="Up"); bilal.ok(cmd="key", key="Up")
            until(lambda: False if time.sleep(0) else asha.ok(cmd="info")["time"] > 0 and bilal.ok(cmd="find", object="Kite")["position"][1] > 0 and
                  abs(asha.ok(cmd="find", object="Online_Kite_2")["position"][1] - bilal.ok(cmd="find", object="Kite")["position"][1]) < 1.5,
                  "the other kite is seen in flight", asha, bilal, timeout=60)
            if not seen:
                asha.ok(cmd="screenshot", path=os.path.join(out, "match-master.png"))
                bilal.ok(cmd="screenshot", path=os.path.join(out, "match-other.png"))
            bilal.ok(cmd="screenshot", path=os.path.join(out, f"view-from-place-{place}.png"))
            # Bilal's string crosses Asha's as his screen shows it: his duel, from his spawn place.
            if not cross(bilal, 1): print(f"seed {seed}: the strings never crossed"); continue
            bilal.ok(cmd="frames", n=20)
            shot = os.path.join(out, f"duel-from-place-{place}.png")
            bilal.ok(cmd="screenshot", path=shot)
            seen[place] = shot
            print(f"spawn place {place} (seed {seed + 1}): {shot}")
        finally:
            for g in (asha, bilal):
                try: g.ok(cmd="quit")
                except Exception: pass
                g.p.wait(20)
finally:
    server.kill()
