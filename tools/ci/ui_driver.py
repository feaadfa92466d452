#!/usr/bin/env python3
"""Drives the game's window like a person: finds elements in the --ui-tree file by their path or a unique
end of it (see Game.find) and clicks them with xdotool (press, a moment, release inside). Run under an X
display (xvfb-run).

Used by tools/ci/ui_walk.py (the end-to-end checks) and by hand for screenshots:
    from ui_driver import Game
    with Game(data_dir, size=(540, 960)) as g:
        g.click("SkinsButton")
"""

import json
import os
import subprocess
import sys
import time

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
GAME = os.path.join(REPO, "src", "Dashfall", "bin", "Release", "net10.0", "Dashfall.dll")


class Game:
    def __init__(self, data_dir, size=(540, 960), extra=(), build_dir=None):
        os.makedirs(data_dir, exist_ok=True)
        self.size = size
        self.data_dir = data_dir
        # Beside the data folder, not in it: the game writes none of its requested files among its own.
        self.tree_path = os.path.normpath(data_dir) + ".ui-tree.json"
        if os.path.exists(self.tree_path):
            os.remove(self.tree_path)
        game = GAME if build_dir is None else os.path.join(build_dir, "Dashfall.dll")
        args = ["dotnet", game, "--data-dir", data_dir, "--ui-tree", self.tree_path,
                "--window", f"{size[0]}x{size[1]}", *extra]
        self.log = open(os.path.join(data_dir, "game.out"), "w")
        self.proc = subprocess.Popen(args, stdout=self.log, stderr=subprocess.STDOUT)
        self.wid = subprocess.check_output(
            ["timeout", "60", "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Dashfall( [0-9][^ ]*)?$"], text=True).split()[0]
        self.wait(lambda t: t is not None, "the interface listing", 30)

    def __enter__(self):
        return self

    def __exit__(self, *exc):
        self.quit()

    def tree(self):
        try:
            with open(self.tree_path, encoding="utf-8") as f:
                return json.load(f)
        except (OSError, ValueError):
            return None

    def elements(self):
        t = self.tree()
        return [] if t is None else t["elements"]

    def find(self, key):
        """The one element <key> names: its path ("Revive Screen/Revive Overlay/Refuse Button/Face"), or the end of
        its path after a "/" (a short name such as "SettingsButton", or "Refuse Button/Face"). None when nothing
        matches; a key that matches several elements stops the walk, naming them, rather than pick one."""
        found = [e for e in self.elements() if e["path"] == key or e["path"].endswith("/" + key)]
        if len(found) > 1:
            sys.exit(f"'{key}' names {len(found)} elements: " + ", ".join(e["path"] for e in found))
        return found[0] if found else None

    def wait(self, condition, what, seconds=15):
        end = time.time() + seconds
        while time.time() < end:
            if self.proc.poll() is not None:
                sys.exit(f"the game ended while waiting for {what} (exit {self.proc.returncode})")
            if condition(self.tree()):
                return
            time.sleep(0.1)
        sys.exit(f"timed out waiting for {what}")

    def wait_for(self, name, seconds=15, interactable=True):
        def ready(_):
            e = self.find(name)
            return e is not None and e["visible"] and (e["interactable"] or not interactable)
        self.wait(ready, f"'{name}'", seconds)
        return self.find(name)

    def wait_gone(self, name, seconds=15):
        self.wait(lambda _: (e := self.find(name)) is None or not e["visible"], f"'{name}' to go", seconds)

    def click(self, name, seconds=15):
        e = self.wait_for(name, seconds)
        x, y, w, h = e["rect"]
        self.click_at(int(x + w / 2), int(y + h / 2))

    def click_at(self, x, y):
        # Each step a few frames apart, as a person clicks (tools/ci/window_tap.py checks clicks shorter than a frame).
        subprocess.check_call(["xdotool", "mousemove", "--window", self.wid, str(x), str(y)])
        time.sleep(0.1)
        subprocess.check_call(["xdotool", "mousedown", "1"])
        time.sleep(0.15)
        subprocess.check_call(["xdotool", "mouseup", "1"])
        time.sleep(0.2)

    def drag(self, start, points, hold=0.0):
        subprocess.check_call(["xdotool", "mousemove", "--window", self.wid, str(start[0]), str(start[1]), "mousedown", "1"])
        for x, y in points:
            time.sleep(0.1)
            subprocess.check_call(["xdotool", "mousemove", "--window", self.wid, str(x), str(y)])
        time.sleep(hold)
        subprocess.check_call(["xdotool", "mouseup", "1"])

    def walk_until(self, name, start=(0.5, 0.62), seconds=10):
        """Holds a short forward drag (the character walks) until element <name> shows, then lets go."""
        w, h = self.size
        x, y = int(w * start[0]), int(h * start[1])
        subprocess.check_call(["xdotool", "mousemove", "--window", self.wid, str(x), str(y), "mousedown", "1"])
        for dy in (4, 8, 12):
            time.sleep(0.05)
            subprocess.check_call(["xdotool", "mousemove", "--window", self.wid, str(x), str(y - dy)])
        try:
            self.wait_for(name, seconds, interactable=False)
        finally:
            # Let go over the interface: the drag then ends without the dash that would carry the character on.
            gear = self.find("SettingsButton")
            if gear is not None:
                gx, gy, gw, gh = gear["rect"]
                subprocess.check_call(["xdotool", "mousemove", "--window", self.wid, str(int(gx + gw / 2)), str(int(gy + gh / 2))])
                time.sleep(0.05)
            subprocess.check_call(["xdotool", "mouseup", "1"])
            time.sleep(0.2)

    def type(self, text):
        subprocess.check_call(["xdotool", "type", "--window", self.wid, "--delay", "80", text])

    def key(self, *keys):
        for k in keys:
            subprocess.check_call(["xdotool", "key", "--window", self.wid, k])
            time.sleep(0.08)

    def shot(self, path):
        """The window's picture as a PNG (xwd and netpbm: apt-get install -y x11-apps netpbm)."""
        time.sleep(0.5)
        with open(path, "wb") as out:
            xwd = subprocess.Popen(["xwd", "-silent", "-id", self.wid], stdout=subprocess.PIPE)
            pnm = subprocess.Popen(["xwdtopnm", "-quiet"], stdin=xwd.stdout, stdout=subprocess.PIPE)
            subprocess.check_call(["pnmtopng", "-quiet"], stdin=pnm.stdout, stdout=out)
            xwd.wait()
            pnm.wait()

    def quit(self):
        if self.proc.poll() is None:
            self.proc.terminate()
            try:
                self.proc.wait(10)
            except subprocess.TimeoutExpired:
                self.proc.kill()
        self.log.close()
