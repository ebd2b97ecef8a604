#!/usr/bin/env python3
"""Two headless games in an online match; the room service is stopped and started again at the same address.
Prints the wall-clock time from the stop to both showing the no-internet panel, and from the start to both being
back on the home screen.

    python3 tests/scripts/connection-loss.py [RUNS]
"""
import statistics, sys

from driver_client import Game as DriverGame, free_port, start_server, until as step_until

runs = int(sys.argv[1]) if len(sys.argv) > 1 else 3

class Game(DriverGame):
    def __init__(self, seed, server): super().__init__(seed, server, prefix="kiteduel-loss-")
    def panel(self): return self.active("Online_No_Internet_Can")

def until(done, what, games, timeout=30):
    # a frame at a time, about as a window would run
    return step_until(done, what, *games, timeout=timeout, frames=1, pause=0.016)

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
