#!/usr/bin/env python3
"""The pause and the window's size and place, end to end in a real window. Run under an X display:
    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/ci/window_pause.py WORK_DIR [BUILD_DIR]

minimise:   minimising pauses (a `paused` line, cause "minimised"), game time stands still while the window
            stays minimised for 5 s, and restoring resumes (a `resumed` line at the same game time).
key:        P pauses: the pause overlay is listed and dims the board (pause.png); its resume button resumes.
fullscreen: F11 makes the window the screen's size (fullscreen.png), F11 again gives it back its own.
size:       a window resized to 700 x 1000 is remembered in window.json and opens at 700 x 1000 the next
            time (size.png).

Minimising needs a window manager; without one the script sets the window's WM_STATE itself, as
window_life.py does. Screenshots are written to WORK_DIR (needs ImageMagick's `import` for them).
"""

import json
import os
import shutil
import subprocess
import sys
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from window_life import ask_to_close, check, failures, x11  # noqa: E402
import ctypes  # noqa: E402

REPO = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))


class Run:
    """The game in a window, played by nobody (the real pointer drives it), with a trace and a report."""

    def __init__(self, work, name, build, extra=()):
        self.data = os.path.join(work, name)
        os.makedirs(self.data, exist_ok=True)
        game = os.path.join(build or os.path.join(REPO, "src", "Dashfall", "bin", "Debug", "net10.0"), "Dashfall.dll")
        self.trace = os.path.join(work, name + ".trace")
        self.out = open(os.path.join(work, name + ".out"), "w+")
        self.proc = subprocess.Popen(["dotnet", game, "--data-dir", self.data, "--report", "--trace", self.trace, *extra],
                                     stdout=self.out, stderr=subprocess.STDOUT)

    def window(self):
        return subprocess.check_output(["timeout", "60", "xdotool", "search", "--sync", "--onlyvisible", "--name", "^Dashfall( [0-9][^ ]*)?$"],
                                       text=True).split()[0]

    def finish(self, seconds):
        try:
            return self.proc.wait(seconds)
        except subprocess.TimeoutExpired:
            self.proc.kill()
            self.proc.wait()
            return None


def set_wm_state(wid, state):
    """WM_STATE as a window manager writes it: 3 iconic (minimised), 1 normal (restored)."""
    lib = x11()
    d = lib.XOpenDisplay(None)
    atom = lib.XInternAtom(d, b"WM_STATE", 0)
    data = (ctypes.c_long * 2)(state, 0)
    lib.XChangeProperty(d, int(wid), atom, atom, 32, 0, data, 2)
    lib.XFlush(d)
    lib.XCloseDisplay(d)


def geometry(wid):
    out = subprocess.check_output(["xdotool", "getwindowgeometry", "--shell", wid], text=True)
    values = dict(line.split("=", 1) for line in out.split())
    return int(values["WIDTH"]), int(values["HEIGHT"])


def screen_size():
    out = subprocess.check_output(["xdotool", "getdisplaygeometry"], text=True).split()
    return int(out[0]), int(out[1])


def trace_events(path, *names):
    if not os.path.exists(path):
        return []
    lines = [json.loads(line) for line in open(path) if line.strip()]
    return [e for e in lines if e["event"] in names]


def wait_until(condition, seconds):
    end = time.time() + seconds
    while time.time() < end:
        if condition():
            return True
        time.sleep(0.1)
    return condition()


def shot(wid, path):
    if shutil.which("import"):
        subprocess.call(["import", "-window", wid, path])


def brightness(wid, rect):
    """Mean brightness (0..255) of the window's pixels in rect, read from the X server."""
    from window_tap import grab
    r, g, b = grab(wid, rect)
    return (r + g + b) / 3


def listed(tree_path, name):
    try:
        with open(tree_path, encoding="utf-8") as f:
            elements = json.load(f)["elements"]
    except (OSError, ValueError):
        return None
    found = [e for e in elements if e["path"].endswith("/" + name) and e["visible"]]
    return found[0] if found else None


def quit_game(r, wid):
    ask_to_close(wid)
    return r.finish(15)


def press(wid, rect):
    x, y, w, h = rect
    subprocess.check_call(["xdotool", "mousemove", "--window", wid, str(int(x + w / 2)), str(int(y + h / 2))])
    time.sleep(0.3)
    subprocess.check_call(["xdotool", "mousedown", "1"])
    time.sleep(0.1)
    subprocess.check_call(["xdotool", "mouseup", "1"])


def minimise_and_key(work, build):
    """The trace is read once the run has ended: its lines are flushed on the game's own clock, which stands
    still while the window is minimised."""
    tree = os.path.join(work, "pause.ui-tree.json")
    r = Run(work, "pause", build, extra=("--ui-tree", tree))
    wid = r.window()
    time.sleep(3)
    set_wm_state(wid, 3)
    time.sleep(5)
    set_wm_state(wid, 1)
    time.sleep(1.5)

    # P: the overlay and the dimmed board, then its resume button.
    before = brightness(wid, (200, 200, 140, 60))
    subprocess.check_call(["xdotool", "key", "--window", wid, "p"])
    listed_ok = wait_until(lambda: listed(tree, "ResumeButton") is not None, 5)
    time.sleep(0.6)
    after = brightness(wid, (200, 200, 140, 60))
    shot(wid, os.path.join(work, "pause.png"))
    button = listed(tree, "ResumeButton")
    if button:
        press(wid, button["rect"])
    hidden = wait_until(lambda: listed(tree, "ResumeButton") is None, 5)
    time.sleep(1)
    rc = quit_game(r, wid)

    events = [(e["event"], e["cause"], e["t"]) for e in trace_events(r.trace, "paused", "resumed")]
    kinds = [(k, c) for k, c, _ in events]
    expected = [("paused", "minimised"), ("resumed", "minimised"), ("paused", "key"), ("resumed", "button")]
    check("minimise", kinds[:2] == expected[:2] and events[0][2] == events[1][2],
          f"events {events[:2]}: game time {'stood still' if len(events) > 1 and events[0][2] == events[1][2] else 'moved'} over 5 s minimised")
    check("key", listed_ok and after < before * 0.7 and kinds[2:3] == expected[2:3],
          f"overlay {'listed' if listed_ok else 'missing'}, the board above the panel {before:.0f} -> {after:.0f} bright, events {events[2:3]}")
    check("resume button", hidden and kinds[3:4] == expected[3:4] and len(events) == 4 and events[2][2] == events[3][2],
          f"overlay {'gone' if hidden else 'still up'}, events {events[3:]}")
    check("pause run end", rc == 0, f"status {rc}")


def fullscreen_and_size(work, build):
    r = Run(work, "size", build)
    wid = r.window()
    time.sleep(2)
    own = geometry(wid)
    subprocess.check_call(["xdotool", "key", "--window", wid, "F11"])
    full = screen_size()
    became = wait_until(lambda: geometry(wid) == full, 5)
    time.sleep(0.5)
    shot(wid, os.path.join(work, "fullscreen.png"))
    subprocess.check_call(["xdotool", "key", "--window", wid, "F11"])
    back = wait_until(lambda: geometry(wid) == own, 5)
    check("fullscreen", became and back, f"window {own}, fullscreen {'reached' if became else 'missed'} {full}, back to {geometry(wid)}")

    subprocess.check_call(["xdotool", "windowsize", wid, "700", "1000"])
    wait_until(lambda: geometry(wid) == (700, 1000), 5)
    time.sleep(2)
    rc = quit_game(r, wid)
    stored = None
    try:
        with open(os.path.join(r.data, "window.json")) as f:
            stored = json.load(f)
    except (OSError, ValueError):
        pass
    again = Run(work, "size", build)
    wid = again.window()
    time.sleep(2)
    opened = geometry(wid)
    shot(wid, os.path.join(work, "size.png"))
    quit_game(again, wid)
    check("size", rc == 0 and stored is not None and (stored["width"], stored["height"]) == (700, 1000) and opened == (700, 1000),
          f"status {rc}, window.json {stored}, opened at {opened}")


def main():
    work = sys.argv[1]
    build = sys.argv[2] if len(sys.argv) > 2 else None
    os.makedirs(work, exist_ok=True)
    minimise_and_key(work, build)
    fullscreen_and_size(work, build)
    if failures:
        sys.exit(f"window pause: {', '.join(failures)} failed")
    print("window pause passed")


if __name__ == "__main__":
    main()
