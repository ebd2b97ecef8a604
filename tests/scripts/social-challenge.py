#!/usr/bin/env python3
"""Two game processes and one room service on loopback: accounts made in the game's login dialog, a friend
invitation accepted, presence, a challenge into the private room's lobby and the match, logout, an expired
challenge and a restart that is still logged in. Screenshots at 1280x720 of the login dialog, the friends menu
(one friend ONLINE, one OFFLINE), the challenge dialog and the lobby after a challenge (both account pictures); the delays from a
presence change to the friend's row showing it.

    xvfb-run -a -s "-screen 0 1920x1080x24" python3 tests/scripts/social-challenge.py OUT_DIR
"""
import os, sys, time

from driver_client import Game as DriverGame, free_port, start_server, until as step_until

out = os.path.abspath(sys.argv[1] if len(sys.argv) > 1 else ".")
os.makedirs(out, exist_ok=True)
stamp = str(int(time.time()) % 100000)

class Game(DriverGame):
    def __init__(self, seed, server, headless, data=None):
        self.log = open(os.path.join(out, f"game-{seed}.log"), "a")
        super().__init__(seed, server, headless, data=data, log=self.log, prefix="kiteduel-social-")
    def quit(self):
        self.send(cmd="quit"); self.p.wait(10)

def until(done, what, *games, timeout=20): return step_until(done, what, *games, timeout=timeout, pause=0.01)

def create_account(g, name, password, shot=None):
    g.ok(cmd="click", object="BT_FB_Login")
    g.ok(cmd="invoke", object="Social_Name_Input", method="TypeText", args=[name])
    g.ok(cmd="invoke", object="Social_Password_Input", method="TypeText", args=[password])
    if shot: g.ok(cmd="frames", n=5); g.ok(cmd="screenshot", path=shot)
    g.ok(cmd="click", object="BT_Social_Create")
    until(lambda: g.field("Facebook_Manager", "LoggedIn"), name + " logged in", g)
    until(lambda: g.text("PlayerName_TXT") == name, name + "'s name shown", g)

port = free_port()
server = start_server(port)
games = []
try:
    url = f"ws://127.0.0.1:{port}/ws"
    asha, bilal, chen = Game(3, url, headless=False), Game(4, url, headless=True), Game(5, url, headless=True)
    games = [asha, bilal, chen]
    A, B, C = "Asha" + stamp, "Bilal" + stamp, "Chen" + stamp
    for g, n in ((asha, "Asha"), (bilal, "Bilal"), (chen, "Chen")): g.home(n)
    create_account(asha, A, "kites4ever", os.path.join(out, "login-dialog.png"))
    create_account(bilal, B, "manja-line")
    create_account(chen, C, "rooftop99")

    # Asha invites Bilal and Chen; both accept.
    asha.ok(cmd="click", object="BT_FB_Invites")
    asha.ok(cmd="invoke", object="Invite_Search_Input", method="TypeText", args=["Bil"])
    until(lambda: asha.active("Invite_Result_1") and asha.text("Invite_Result_1_TXT") == B, "Bilal found", asha)
    asha.ok(cmd="click", object="Invite_Result_1")
    asha.ok(cmd="click", object="BT_Invite_Send")
    until(lambda: (asha.text("Invite_Message") or "").startswith("Invitation sent"), "invitation sent", asha)
    asha.ok(cmd="frames", n=5)
    asha.ok(cmd="screenshot", path=os.path.join(out, "invite-dialog.png"))
    asha.ok(cmd="invoke", object="Invite_Search_Input", method="TypeText", args=["x"])  # "Bilx": nobody
    asha.ok(cmd="invoke", type="FriendInviteDialog", method="Search", args=["Che"])
    until(lambda: asha.text("Invite_Result_1_TXT") == C, "Chen found", asha)
    asha.ok(cmd="click", object="Invite_Result_1")
    asha.ok(cmd="click", object="BT_Invite_Send")
    until(lambda: (asha.text("Invite_Message") or "").startswith("Invitation sent to " + C), "second invitation", asha)
    asha.ok(cmd="click", object="BT_Invite_Close")
    for g in (bilal, chen):
        g.ok(cmd="click", object="BT_FB_Invites")
        until(lambda: g.active("Invite_Incoming_1") and g.text("Invite_Incoming_1_Name") == A, "the invitation arrives", g)
        g.ok(cmd="click", object="Invite_Incoming_1_Accept")
        if g is bilal:
            # From the acceptance to each seeing the other ONLINE (friend rows exist, hidden, from the account's start).
            mine = lambda: [asha.text(f"Friend_{i}_Status") for i in (1, 2) if asha.text(f"Friend_{i}_Name") == B]
            both = until(lambda: mine() == ["ONLINE"] and bilal.text("Friend_1_Status") == "ONLINE", "each sees the other online", asha, bilal)
            print(f"invitation accepted to each seeing the other ONLINE: {both:.2f} s")
        until(lambda: (g.text("Invite_Message") or "").endswith("is your friend now."), "accepted", g)
        g.ok(cmd="click", object="BT_Invite_Close")
    # Chen leaves the game: offline to Asha.
    chen.quit(); games.remove(chen)

    # Asha opens the friends path: a private room and the friends menu; Bilal ONLINE, Chen OFFLINE.
    asha.ok(cmd="click", object="BT_HomeScreen_Play")
    asha.ok(cmd="click", object="BT_M_Mode_FB_Login")
    until(lambda: asha.active("Friends_Menu_Can") and asha.text("Friend_1_Name") is not None and asha.text("Friend_2_Name") is not None,
          "the friends menu", asha, bilal)
    rows = {asha.text("Friend_1_Name"): "Friend_1", asha.text("Friend_2_Name"): "Friend_2"}
    b_row, c_row = rows[B], rows[C]
    until(lambda: asha.text(b_row + "_Status") == "ONLINE" and asha.text(c_row + "_Status") == "OFFLINE", "statuses", asha, bilal)
    asha.ok(cmd="run", seconds=0.3)
    asha.ok(cmd="screenshot", path=os.path.join(out, "friends-menu.png"))
    code = asha.ok(cmd="pref", get="CURRENT_ROOM_CODE")["value"]

    # The challenge: Bilal sees the dialog, accepts, both stand in the lobby and the countdown takes them into the match.
    asha.ok(cmd="click", object=b_row + "_Challenge")
    until(lambda: bilal.active("Challenge_Can"), "the challenge arrives", asha, bilal)
    print("challenge text:", bilal.text("Challenge_Message_TXT"))
    bilal.ok(cmd="click", object="BT_Challenge_Accept")
    until(lambda: asha.text("Player_Row_2_Name") == B and bilal.text("Player_Row_1_Name") == A, "both in the lobby", asha, bilal)
    # Both cards show the account pictures: Bilal's is downloaded once his card is made.
    until(lambda: asha.field("Get_FB_Profile", "Opponent_FB_avtar") is not None, "Bilal's picture arrives", asha)
    asha.ok(cmd="frames", n=5)
    asha.ok(cmd="screenshot", path=os.path.join(out, "lobby-after-challenge.png"))
    until(lambda: asha.scene() == "PlayArea_IND_Online" and bilal.scene() == "PlayArea_IND_Online", "both in the match", asha, bilal, timeout=30)
    print("room", code, "-> both in the match")

    # Both restart: still logged in. Bilal opens his friends menu first; Asha comes online and his row says so.
    asha.quit(); bilal.quit(); games.clear()
    bilal = Game(4, url, headless=True, data=bilal.data); games = [bilal]
    def back_home(g, n):
        g.home()
        until(lambda: g.field("Facebook_Manager", "LoggedIn") and g.text("PlayerName_TXT") == n, n + " still logged in after a restart", g)
    back_home(bilal, B)
    bilal.ok(cmd="click", object="BT_HomeScreen_Play")
    bilal.ok(cmd="click", object="BT_M_Mode_FB_Login")
    until(lambda: bilal.active("Friends_Menu_Can") and bilal.text("Friend_1_Name") == A, "Bilal's friends", bilal)
    until(lambda: bilal.text("Friend_1_Status") == "OFFLINE", "Asha offline while her game is closed", bilal)
    asha = Game(3, url, headless=False, data=asha.data); games.append(asha)
    back_home(asha, A)
    online = until(lambda: bilal.text("Friend_1_Status") == "ONLINE", "Asha online to Bilal", asha, bilal)
    print("a restarted game is still logged in")
    print(f"Asha's login confirmed to ONLINE on Bilal's row: {online:.2f} s")
    bilal.ok(cmd="click", object="Friend_1_Challenge")
    until(lambda: asha.active("Challenge_Can"), "the second challenge", asha, bilal)
    bilal.ok(cmd="invoke", type="MatchNetworkManager", method="OnLeaveGameButtonClicked")  # the room is gone
    bilal.ok(cmd="run", seconds=0.5)
    asha.ok(cmd="frames", n=5)
    asha.ok(cmd="screenshot", path=os.path.join(out, "challenge-dialog.png"))
    asha.ok(cmd="click", object="BT_Challenge_Accept")
    until(lambda: asha.text("Valid_Info_Dialog_Body") == "Your Friend's challenge has expired!", "the expired text", asha, bilal)
    print("a late acceptance shows:", asha.text("Valid_Info_Dialog_Body"))

    # Logout: Bilal sees Asha OFFLINE.
    t = time.time()
    asha.ok(cmd="click", object="BT_FB_Logout")
    until(lambda: bilal.text("Friend_1_Status") == "OFFLINE", "Asha offline to Bilal", asha, bilal)
    print(f"logout to OFFLINE on the friend's row: {time.time() - t:.2f} s")
    print("Asha after logout:", asha.text("PlayerName_TXT"), asha.ok(cmd="pref", get="LoggedType")["value"])
    for g in games: g.quit()
    games = []
finally:
    for g in games:
        try: g.p.kill()
        except Exception: pass
    server.kill()
