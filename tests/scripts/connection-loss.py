#!/usr/bin/env python3
"""Two headless games in an online match; the room service is stopped and started again at the same address.
Prints the wall-clock time from the stop to both showing the no-internet panel, and from the start to both being
back on the home screen.

    python3 tests/scripts/connection-loss.py [RUNS]
"""
import json, os, socket, statistics, subprocess, sys, tempfile, time

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
bindir = os.path.join(root, "src/KiteDuel/bin/Release/net10.0")
runs = int(sys.argv[1]) if len(sys.argv) > 1 else 3

def free_port():
    s = socket.socket(); s.bind(("127.0.0.1", 0)); p = s.getsockname()[1]; s.close(); return p

def start_server(port):
    p = subprocess.Popen(["dotnet", os.path.join(bindir, "kiteduel-server.dll"), "--port", str(port), "--bind", "127.0.0.1"],
                         stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    while "listening on" not in p.stdout.readline(): pass
    return p

class Game:
    def __init__(self, seed, server):
        self.p = subprocess.Popen([os.path.join(bindir, "kiteduel"), "--headless", "--driver", "--seed", str(seed), "--data-dir",
                                   tempfile.mkdtemp(prefix="kiteduel-loss-"), "--server", server],
                                  stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    def send(self, **cmd):
        self.p.stdin.write(json.dumps(cmd) + "\n"); self.p.stdin.flush()
        return json.loads(self.p.stdout.readline())
    def scene(self): return self.send(cmd="info")["scene"]
    def panel(self): return self.send(cmd="active", object="Online_No_Internet_Can").get("active", False)

def until(done, what, games, timeout=30):
    t = time.time()
    while not done():
        if time.time() - t > timeout: raise TimeoutError(what)
        for g in games: g.send(cmd="frames", n=1)  # a frame at a time, about as a window would run
        time.sleep(0.016)
    return time.time() - t

lost, back = [], []
for run in range(runs):
    port = free_port(); server = start_server(port); url = f"ws://127.0.0.1:{port}/ws"
    games = [Game(80 + 2 * run, url), Game(81 + 2 * run, url)]
    try:
        for g, name in zip(games, ("Asha", "Bilal")):
            g.send(cmd="until", scene="HomeScreen", timeout=30); g.send(cmd="pref", set="MAIN_Player_NAME", string=name)
            g.send(cmd="run", seconds=2.5)
        games[0].send(cmd="invoke", type="HomeScreen", method="BT_M_Mode_Online")
        until(lambda: games[0].send(cmd="get", type="MatchNetworkManager", field="Is_Room_Found")["value"], "a room", games)
        games[1].send(cmd="invoke", type="HomeScreen", method="BT_M_Mode_Online")
        until(lambda: all(g.scene() == "PlayArea_IND_Online" for g in games), "the match", games)
        until(lambda: all(g.send(cmd="find", object="Online_Player_" + o)["ok"] for g, o in zip(games, "21")), "rigs", games)
        server.kill(); server.wait()
        lost.append(until(lambda: all(g.panel() for g in games), "the panel", games))
        server = start_server(port)
        back.append(until(lambda: all(g.scene() == "HomeScreen" for g in games), "home", games))
    finally:
        for g in games: g.p.kill()
        server.kill(); server.wait()
print(f"service stopped -> no-internet panel on both: {', '.join(f'{t:.2f}' for t in lost)} s (median {statistics.median(lost):.2f})")
print(f"service back -> both on the home screen: {', '.join(f'{t:.2f}' for t in back)} s (median {statistics.median(back):.2f})")
