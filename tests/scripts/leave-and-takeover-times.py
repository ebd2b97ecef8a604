#!/usr/bin/env python3
"""Two figures of online play on one machine, in real time:
1. from a player pressing HOME in the pause menu of an online match to the other player's departure notice;
2. on the default setup (the game's own service), from the hosting window being killed mid-match to the other
   window hosting the service and answering again.

    python3 tests/scripts/leave-and-takeover-times.py [RUNS]
"""
import os, signal, sys, tempfile, time

from driver_client import Game, free_port, start_server, until

runs = int(sys.argv[1]) if len(sys.argv) > 1 else 3

class DefaultGame(Game):
    """A game with no server named: its own service on the given port, the service's data in the given folder."""
    def __init__(self, seed, port, service_data):
        env = dict(os.environ, KITEDUEL_LOCAL_PORT=str(port), KITEDUEL_SERVICE_DATA=service_data)
        import subprocess
        from driver_client import bindir
        self.data = tempfile.mkdtemp(prefix="kiteduel-times-")
        self.log = tempfile.NamedTemporaryFile("w+", prefix="kiteduel-times-", suffix=".log", delete=False)
        self.p = subprocess.Popen([os.path.join(bindir, "kiteduel"), "--headless", "--driver", "--verbose", "--seed", str(seed), "--data-dir", self.data],
                                  stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=self.log, text=True, env=env)
    def logged(self, text):
        self.log.flush()
        with open(self.log.name) as f: return text in f.read()

def into_match(a, b):
    for g, name in ((a, "Asha"), (b, "Bilal")): g.home(name)
    a.ok(cmd="invoke", type="HomeScreen", method="BT_M_Mode_Online")
    until(lambda: a.ok(cmd="get", type="MatchNetworkManager", field="Is_Room_Found")["value"], "a room", a, timeout=60)
    b.ok(cmd="invoke", type="HomeScreen", method="BT_M_Mode_Online")
    until(lambda: a.scene() == "PlayArea_IND_Online" and b.scene() == "PlayArea_IND_Online", "both in the match", a, b, timeout=60)
    until(lambda: a.send(cmd="find", object="Online_Player_2")["ok"] and b.send(cmd="find", object="Online_Player_1")["ok"], "rigs", a, b, timeout=60)
    for g in (a, b): g.ok(cmd="key", key="Enter")

def quit_all(*games):
    for g in games:
        try: g.ok(cmd="quit")
        except Exception: pass
        try: g.p.wait(20)
        except Exception: g.p.kill()

notice, takeover = [], []
port = free_port()
server = start_server(port)
try:
    for run in range(runs):
        url = f"ws://127.0.0.1:{port}/ws"
        a, b = Game(41 + run, url), Game(61 + run, url)
        try:
            into_match(a, b)
            b.ok(cmd="key", key="Escape")
            if b.active("Sponsor_Skip_BT"): b.ok(cmd="click", object="Sponsor_Skip_BT")
            t = time.time()
            b.ok(cmd="click", object="BT_Home_Pause")
            notice.append(until(lambda: a.active("LeavingBg"), "the notice", a, b, frames=1, pause=0.005))
        finally:
            quit_all(a, b)
finally:
    server.kill()

for run in range(runs):
    port = free_port()
    data = tempfile.mkdtemp(prefix="kiteduel-times-service-")
    a, b = DefaultGame(81 + run, port, data), DefaultGame(91 + run, port, data)
    try:
        into_match(a, b)
        t = time.time()
        os.kill(a.p.pid, signal.SIGKILL)
        until(lambda: b.logged("this one hosts it now") and b.ok(cmd="get", type="RoomServicePump", field="Reachable")["value"],
              "the other window hosts the service", b, timeout=60, frames=1, pause=0.005)
        takeover.append(time.time() - t)
    finally:
        quit_all(b)

print("pause HOME -> the other's departure notice (s): " + ", ".join(f"{x:.2f}" for x in notice))
print("host killed -> the other window hosts the service and is connected again (s): " + ", ".join(f"{x:.2f}" for x in takeover))
