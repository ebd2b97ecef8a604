"""What the multi-process scripts share: the built executables, a free loopback port, a room service, a game under
the driver, and a wait that steps the games while real time passes for the network."""
import json, os, socket, subprocess, tempfile, time

root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
bindir = os.path.join(root, "src/KiteDuel/bin/Release/net10.0")

def free_port():
    s = socket.socket(); s.bind(("127.0.0.1", 0)); p = s.getsockname()[1]; s.close(); return p

def start_server(port, *extra):
    """A kiteduel-server on loopback, returned once it listens."""
    p = subprocess.Popen(["dotnet", os.path.join(bindir, "kiteduel-server.dll"), "--port", str(port), "--bind", "127.0.0.1",
                          "--data-dir", tempfile.mkdtemp(prefix="kiteduel-server-"), *extra],
                         stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    while "listening on" not in p.stdout.readline(): pass
    return p

class Game:
    """One game process under the driver, with its own data folder (or the one given)."""
    def __init__(self, seed, server, headless=True, data=None, log=None, prefix="kiteduel-script-"):
        self.data = data or tempfile.mkdtemp(prefix=prefix)
        args = [os.path.join(bindir, "kiteduel")] + (["--headless"] if headless else ["--width", "1280", "--height", "720"]) + [
            "--driver", "--verbose", "--seed", str(seed), "--data-dir", self.data, "--server", server]
        self.p = subprocess.Popen(args, stdin=subprocess.PIPE, stdout=subprocess.PIPE,
                                  stderr=log if log is not None else subprocess.DEVNULL, text=True)
    def send(self, **cmd):
        self.p.stdin.write(json.dumps(cmd) + "\n"); self.p.stdin.flush()
        return json.loads(self.p.stdout.readline())
    def ok(self, **cmd):
        a = self.send(**cmd)
        if not a.get("ok"): raise RuntimeError(f"{cmd} -> {a}")
        return a
    def text(self, name):
        a = self.send(cmd="text", object=name); return a["text"] if a.get("ok") else None
    def active(self, name):
        a = self.send(cmd="active", object=name); return bool(a.get("ok") and a["active"])
    def field(self, type_, field): return self.ok(cmd="get", type=type_, field=field)["value"]
    def scene(self): return self.ok(cmd="info")["scene"]
    def home(self, name=None):
        """Waits for the home screen, as the named player (first-visit prompts answered) unless none is given, past the sponsor."""
        self.ok(cmd="until", scene="HomeScreen", timeout=30)
        if name is not None:
            self.ok(cmd="pref", set="MAIN_Player_NAME", string=name)
            self.ok(cmd="pref", set="MULTIPLAYER_FIRSTTIME_NAME_ENTER_NEW", int=100)
        self.ok(cmd="run", seconds=2.5)
        if self.active("Sponsor_Skip_BT"): self.ok(cmd="click", object="Sponsor_Skip_BT")

def until(done, what, *games, timeout=30, frames=2, pause=0.015):
    """Steps the games a few frames at a time until done() holds; the seconds it took."""
    t = time.time()
    while not done():
        if time.time() - t > timeout: raise TimeoutError(what)
        for g in games: g.ok(cmd="frames", n=frames)
        time.sleep(pause)
    return time.time() - t
