#!/usr/bin/env python3
"""On the default setup (the game's own service, on a free port through KITEDUEL_LOCAL_PORT): makes an account, then
starts the game again three times and prints how long after the home screen each start shows the account logged in.
Usage: python3 tests/scripts/relogin-time.py (after a Release build)."""
import os, subprocess, sys, tempfile
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from driver_client import Game, bindir, free_port, until

port = free_port()
data = tempfile.mkdtemp(prefix="kiteduel-relogin-")
env = dict(os.environ, KITEDUEL_LOCAL_PORT=str(port))

def start():
    g = Game.__new__(Game)
    g.data = data
    g.p = subprocess.Popen([os.path.join(bindir, "kiteduel"), "--headless", "--driver", "--seed", "5", "--data-dir", data],
                           stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, env=env)
    return g

name = "Wati%d" % (port % 10000)
g = start()
g.home("Flyer")
g.ok(cmd="click", object="BT_FB_Login")
g.ok(cmd="invoke", object="Social_Name_Input", method="TypeText", args=[name])
g.ok(cmd="invoke", object="Social_Password_Input", method="TypeText", args=["layang-layang"])
g.ok(cmd="click", object="BT_Social_Create")
until(lambda: g.field("Facebook_Manager", "LoggedIn"), "the account is made", g)
g.ok(cmd="quit"); g.p.wait()
for _ in range(3):
    g = start()
    g.ok(cmd="until", scene="HomeScreen", timeout=30)
    g.ok(cmd="frames", n=1)
    t = until(lambda: g.field("Facebook_Manager", "LoggedIn") and g.text("PlayerName_TXT") == name, "logged in again", g,
              frames=1, pause=0.005)
    print("logged in %.2f s after the home screen" % t)
    g.ok(cmd="quit"); g.p.wait()
