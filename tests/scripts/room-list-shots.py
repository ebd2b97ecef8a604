#!/usr/bin/env python3
"""Pictures of the room panel at 1280x720, in English and Indonesian: the list with its made-up rooms and one
named room made by a second game, the create tab, and its two dropdowns open.

    xvfb-run -a -s "-screen 0 1920x1080x24" python3 tests/scripts/room-list-shots.py OUT_DIR
"""
import os, sys, time

from driver_client import Game as DriverGame, free_port, start_server, until

out = os.path.abspath(sys.argv[1] if len(sys.argv) > 1 else ".")
os.makedirs(out, exist_ok=True)

class Game(DriverGame):
    def __init__(self, seed, server, headless): super().__init__(seed, server, headless, prefix="kiteduel-rooms-")
    def manager(self, field): return self.ok(cmd="get", type="MatchNetworkManager", field=field)["value"]

port = free_port()
server = start_server(port)
games = []
try:
    url = f"ws://127.0.0.1:{port}/ws"
    viewer, maker = Game(3, url, headless=False), Game(4, url, headless=True)
    games = [viewer, maker]
    for g, name in ((viewer, "Asha"), (maker, "Bilal")):
        g.home(name)
        g.ok(cmd="invoke", type="HomeScreen", method="BT_HomeScreen_Play")

    # Bilal makes "Kites at Dawn", five minutes, and waits in it (long enough for the pictures).
    maker.ok(cmd="click", object="BT_M_Mode_Rooms")
    until(lambda: maker.manager("IsConnected"), "Bilal connected", maker)
    maker.ok(cmd="click", object="BT_Create_Room")
    maker.ok(cmd="set", object="RoomName_Input", field="Text", value="Kites at Dawn")
    maker.ok(cmd="invoke", object="TimeDrop", method="Choose", args=[2])
    maker.ok(cmd="invoke", object="pingDrop", method="Choose", args=[2])
    maker.ok(cmd="click", object="BT_CreateRoom_Confirm")
    until(lambda: maker.manager("Is_Room_Found"), "Bilal's room", maker)
    maker.ok(cmd="set", type="MatchNetworkManager", field="joinTimeValue", value=600)

    for lang, tag in ((0, "en"), (1, "id")):
        viewer.ok(cmd="pref", set="SELECTED_LAUNGUAGE", int=lang)
        viewer.ok(cmd="click", object="BT_M_Mode_Rooms")
        until(lambda: viewer.send(cmd="text", object="Room_Row_Kites at Dawn_Time").get("ok"), "the room listed", viewer, maker)
        for _ in range(20): viewer.ok(cmd="frames", n=2); maker.ok(cmd="frames", n=2); time.sleep(0.01)
        viewer.ok(cmd="screenshot", path=os.path.join(out, f"room-list-{tag}.png"))
        viewer.ok(cmd="click", object="BT_Create_Room")
        viewer.ok(cmd="set", object="RoomName_Input", field="Text", value="Rooftop Kings")
        viewer.ok(cmd="run", seconds=0.4)
        viewer.ok(cmd="screenshot", path=os.path.join(out, f"room-create-{tag}.png"))
        for drop in ("TimeDrop", "pingDrop"):
            viewer.ok(cmd="click", object=drop)
            viewer.ok(cmd="run", seconds=0.3)
            viewer.ok(cmd="screenshot", path=os.path.join(out, f"room-{drop.lower()}-{tag}.png"))
            viewer.ok(cmd="key", key="Escape")
            viewer.ok(cmd="run", seconds=0.1)
        viewer.ok(cmd="key", key="Escape")  # the panel closes: back to the mode choice
        viewer.ok(cmd="run", seconds=0.2)
    print("pictures in", out)
finally:
    for g in games:
        try: g.send(cmd="quit"); g.p.wait(5)
        except Exception: g.p.kill()
    server.kill(); server.wait()
