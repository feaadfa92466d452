#!/usr/bin/env python3
"""The anti-aliasing row of the settings panel in a real window, read through --ui-tree. Run under an X display:
    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/ci/window_msaa.py WORK_DIR [BUILD_DIR] [--shots DIR]

row:        from a fresh data folder the row shows the renderer's default (off on a software renderer); pressing it
            steps to 2x at once, and window.json keeps "msaa": 2 at the end of the run.
remembered: the next run starts at 2x; a run with --msaa 4 shows 4x and leaves window.json at 2.
layout:     in Chinese and in English, at 540x960 and in a small window, with the row on (--msaa 4), the panel's
            rows lie inside the panel, one under another, none over another, and every caption is on the window
            (that each caption fits its row is LanguageTests' check).

With --shots DIR, pictures of the open panel go to DIR (settings-<language>-<w>x<h>.png).
"""

import json
import os
import shutil
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from ui_driver import Game  # noqa: E402

ROWS = ["SoundButton", "FullscreenButton", "AntiAliasingButton", "LanguageButton", "ControlsButton"]
failures = []


def check(name, ok, detail):
    print(f"{name}: {'ok' if ok else 'FAILED'} ({detail})")
    if not ok:
        failures.append(name)


def shown(g):
    """The row's level as it reads: "2×" while on (the caption ends in it), "off" while the grey caption shows."""
    row = g.find("AntiAliasingButton")
    if row is None or not row["visible"] or not row.get("text"):
        return None
    text = row["text"]
    return text.split(" ")[-1] if text.endswith("×") else "off"


def remembered(data):
    try:
        with open(os.path.join(data, "window.json"), encoding="utf-8") as f:
            return json.load(f).get("msaa")
    except (OSError, ValueError):
        return "unreadable"


def open_panel(g):
    g.click("SettingsButton")
    g.wait_for("AntiAliasingButton")
    g.wait(lambda _: shown(g) is not None, "the anti-aliasing row")


def overlaps(a, b):
    ax, ay, aw, ah = a
    bx, by, bw, bh = b
    return ax < bx + bw and bx < ax + aw and ay < by + bh and by < ay + ah


def main():
    args = sys.argv[1:]
    shots = None
    if "--shots" in args:
        shots = args[args.index("--shots") + 1]
        del args[args.index("--shots"):args.index("--shots") + 2]
        os.makedirs(shots, exist_ok=True)
    work = args[0]
    build = args[1] if len(args) > 1 else None
    shutil.rmtree(work, ignore_errors=True)
    data = os.path.join(work, "row")

    with Game(data, build_dir=build) as g:
        open_panel(g)
        first = shown(g)
        g.click("AntiAliasingButton")
        g.wait(lambda _: shown(g) != first, "the row to change")
        after = shown(g)
    check("row", after == "2×" and remembered(data) == 2,
          f"shown {first!r} then {after!r}, window.json keeps {remembered(data)!r}")

    with Game(data, build_dir=build) as g:
        open_panel(g)
        again = shown(g)
    with Game(data, extra=["--msaa", "4"], build_dir=build) as g:
        open_panel(g)
        forced = shown(g)
    check("remembered", again == "2×" and forced == "4×" and remembered(data) == 2,
          f"next run {again!r}, with --msaa 4 {forced!r}, window.json keeps {remembered(data)!r}")

    for language in ("zh", "en"):
        for size in ((540, 960), (360, 640)):
            where = f"{language} {size[0]}x{size[1]}"
            with Game(os.path.join(work, f"layout-{language}-{size[0]}"), size=size, extra=["--language", language, "--msaa", "4"],
                      build_dir=build) as g:
                open_panel(g)
                g.wait(lambda _: all((e := g.find(r)) is not None and e["visible"] for r in ROWS), "the rows")
                panel = g.find("SettingsPanel/Face")["rect"]
                rows = [g.find(r)["rect"] for r in ROWS]
                inside = all(r[0] >= panel[0] and r[1] >= panel[1] and r[0] + r[2] <= panel[0] + panel[2]
                             and r[1] + r[3] <= panel[1] + panel[3] for r in rows)
                apart = not any(overlaps(rows[i], rows[j]) for i in range(len(rows)) for j in range(i + 1, len(rows)))
                ordered = all(rows[i][1] < rows[i + 1][1] for i in range(len(rows) - 1))
                captions = [e for e in g.elements() if e["path"].startswith("Settings Screen/") and e["visible"] and e.get("text")]
                on_window = all(e["rect"][0] >= 0 and e["rect"][0] + e["rect"][2] <= size[0] for e in captions)
                if shots:
                    g.shot(os.path.join(shots, f"settings-{language}-{size[0]}x{size[1]}.png"))
            check(f"layout {where}", inside and apart and ordered and on_window,
                  f"inside the panel {inside}, apart {apart}, in order {ordered}, on the window {on_window}")

    if failures:
        sys.exit(f"window anti-aliasing: {', '.join(failures)} failed")
    print("window anti-aliasing passed")


if __name__ == "__main__":
    main()
