#!/usr/bin/env python3
"""Taps shorter than a frame, end to end in a real window. Run under an X display:
    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/ci/window_tap.py WORK_DIR [BUILD_DIR]

`xdotool click 1` sends the press and the release back to back, as a touchpad's tap-to-click does, so both
reach the game between two frames; `xdotool key` does the same for a key.

settings: tap the gear: the settings panel must show, on the screen as in --ui-tree.
skins:    walk into the home zone and tap the skins button: the skins screen must open.
backspace: in the admin screen's level field, four quick Backspace taps must delete four characters, and a
          character followed at once by a Backspace must leave the field as it was.
"""

import ctypes
import json
import os
import subprocess
import sys
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from ui_driver import Game  # noqa: E402


def centre(e):
    x, y, w, h = e["rect"]
    return int(x + w / 2), int(y + h / 2)


def tap(g, point):
    """Moves there, lets the game see the pointer still, then one click whose press and release travel together."""
    subprocess.check_call(["xdotool", "mousemove", "--window", g.wid, str(point[0]), str(point[1])])
    time.sleep(0.3)
    subprocess.check_call(["xdotool", "click", "1"])


class _XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
                ("data", ctypes.POINTER(ctypes.c_ubyte)), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int),
                ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int),
                ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]


def grab(wid, rect):
    """Mean (r, g, b) of the window's pixels inside rect, read from the X server (what is on the screen)."""
    x11 = ctypes.CDLL("libX11.so.6")
    x11.XOpenDisplay.restype = ctypes.c_void_p
    x11.XGetImage.restype = ctypes.POINTER(_XImage)
    x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                              ctypes.c_ulong, ctypes.c_int]
    d = x11.XOpenDisplay(None)
    x, y, w, h = (int(v) for v in rect)
    img = x11.XGetImage(d, int(wid), x, y, w, h, 0xFFFFFFFF, 2)  # ZPixmap
    if not img:
        sys.exit("could not read the window's pixels")
    im = img.contents
    if im.bits_per_pixel != 32:
        sys.exit(f"unexpected pixel format ({im.bits_per_pixel} bits)")
    total = [0, 0, 0]
    for row in range(im.height):
        line = ctypes.string_at(ctypes.addressof(im.data.contents) + row * im.bytes_per_line, im.width * 4)
        # BGRX on a little-endian server.
        total[0] += sum(line[2::4])
        total[1] += sum(line[1::4])
        total[2] += sum(line[0::4])
    x11.XCloseDisplay(ctypes.c_void_p(d))
    n = im.width * im.height
    return tuple(round(t / n, 1) for t in total)


def settings_tap(work, build):
    data = os.path.join(work, "settings")
    save(data)
    with Game(data, build_dir=build) as g:
        gear = g.wait_for("SettingsButton")
        time.sleep(1.0)
        # Where the panel will open; its rectangle is known only once shown, so read a generous area under the gear.
        gx, gy, gw, gh = gear["rect"]
        area = (gx, gy + gh + 20, 200, 200)
        before = grab(g.wid, area)
        tap(g, centre(gear))
        g.wait_for("SoundButton", seconds=5)
        time.sleep(0.6)
        after = grab(g.wid, area)
        change = sum(abs(a - b) for a, b in zip(before, after))
        print(f"settings tap: panel listed; the area under the gear went from {before} to {after}")
        if change < 30:
            sys.exit("settings tap: the panel is listed but the screen under the gear did not change")


def skins_tap(work, build):
    data = os.path.join(work, "skins")
    save(data, ints={"KEY_INT_HighestLevelReached": 40})
    with Game(data, build_dir=build) as g:
        g.walk_until("SkinsButton")
        button = g.wait_for("SkinsButton")
        time.sleep(0.5)
        tap(g, centre(button))
        g.wait_for("SkinsCloseButton", seconds=5)
        print("skins tap: the skins screen opened")


def backspace_taps(work, build):
    data = os.path.join(work, "backspace")
    save(data)
    config = os.path.join(work, "test-mode.json")
    with open(config, "w") as f:
        json.dump({"isInTestMode": True}, f)
    with Game(data, build_dir=build, extra=("--test-config", config)) as g:
        g.click("SettingsButton")
        g.click("AdminButton")
        g.wait_for("AdminCloseButton")
        g.click("AdminLevelInput")
        subprocess.check_call(["xdotool", "type", "--window", g.wid, "--delay", "120", "2345"])
        # The listing is rewritten at most twice a second.
        time.sleep(1.0)
        typed = field_text(g)
        # Four taps 80 ms apart, each a press and a release a few milliseconds apart: mostly between two frames.
        for _ in range(4):
            subprocess.check_call(["xdotool", "key", "--window", g.wid, "--delay", "0", "BackSpace"])
            time.sleep(0.08)
        time.sleep(1.0)
        left = field_text(g)
        print(f"backspace taps: {typed!r} -> {left!r}")
        if len(typed) < 4 or left != typed[:-4]:
            sys.exit(f"backspace taps: four taps should have left {typed[:-4]!r}")
        # A character and a backspace sent at once: whatever frame they land in, the backspace deletes that character.
        for _ in range(3):
            subprocess.check_call(["xdotool", "key", "--window", g.wid, "--delay", "0", "9", "BackSpace"])
            time.sleep(0.1)
        time.sleep(1.0)
        after = field_text(g)
        print(f"character then backspace, three times at once: {left!r} -> {after!r}")
        if after != left:
            sys.exit("backspace taps: a backspace right after a character did not delete it")


def field_text(g):
    """The level field's text without the caret."""
    texts = [e.get("text") for e in g.elements()
             if e.get("visible") and isinstance(e.get("text"), str) and e.get("path", e.get("name", "")).find("AdminLevelInput") >= 0]
    if not texts:
        e = g.find("AdminLevelInput")
        texts = [e.get("text")] if e is not None else []
    text = next((t for t in texts if t), "")
    return text.replace("|", "")


def save(data_dir, ints=None):
    os.makedirs(data_dir, exist_ok=True)
    with open(os.path.join(data_dir, "save.json"), "w") as f:
        json.dump({"version": 1, "ints": ints or {"KEY_INT_HighestLevelReached": 2}, "floats": {}, "strings": {}}, f)


def main():
    work = sys.argv[1]
    build = sys.argv[2] if len(sys.argv) > 2 else None
    os.makedirs(work, exist_ok=True)
    settings_tap(work, build)
    skins_tap(work, build)
    backspace_taps(work, build)
    print("window taps passed")


if __name__ == "__main__":
    main()
