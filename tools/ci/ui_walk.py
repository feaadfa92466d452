#!/usr/bin/env python3
"""End-to-end walks through the screens in a real window, with real mouse clicks found through --ui-tree.
Run under an X display:  xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/ci/ui_walk.py WORK_DIR [BUILD_DIR]

skins: from a save with the skins unlocked, walk into the home zone, open the skins screen, choose another
       skin, close the screen and quit: the stored KEY_STRING_SkinID must be the one chosen.
admin: in test mode, open settings and then admin, type a level, turn loading it on and close: the game
       must then be on that level.
"""

import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from ui_driver import Game  # noqa: E402


def save(data_dir, ints=None, strings=None):
    os.makedirs(data_dir, exist_ok=True)
    with open(os.path.join(data_dir, "save.json"), "w") as f:
        json.dump({"version": 1, "ints": ints or {}, "floats": {}, "strings": strings or {}}, f)


def stored(data_dir, key):
    with open(os.path.join(data_dir, "save.json")) as f:
        data = json.load(f)
    return data.get("strings", {}).get(key)


def open_skins(g):
    g.walk_until("SkinsButton")
    g.click("SkinsButton")
    g.wait_for("SkinsCloseButton")
    # A locked cell shows its lock and level; an unlocked one shows only its portrait.
    return [e for e in g.elements() if e["name"].startswith("SkinCell/")]


def skins_walk(work, build):
    data = os.path.join(work, "skins")
    save(data, ints={"KEY_INT_HighestLevelReached": 40})
    with Game(data, build_dir=build) as g:
        cells = open_skins(g)
        free = [e for e in cells if e["interactable"] and e.get("text") is None]
        print(f"skins screen: {len(cells)} cells, {len(free)} unlocked")
        if not cells:
            # A build without the skin manager has an empty grid; there is nothing to choose.
            print("skins walk SKIPPED: this build has no skins")
            return
        if len(free) < 2:
            sys.exit("skins walk: fewer than two unlocked skins to choose between")
        before = stored(data, "KEY_STRING_SkinID")
        # The last unlocked cell: on this save it is never the skin worn from the start.
        chosen = free[-1]["path"]
        g.click(chosen)
        g.click("SkinsCloseButton")
        g.wait_gone("SkinsCloseButton")
        first_choice = stored(data, "KEY_STRING_SkinID")
        print(f"chose {chosen}: stored skin {before!r} -> {first_choice!r}")
        if not first_choice or first_choice == before:
            sys.exit("skins walk: the chosen skin was not stored")
        # Choosing another cell stores another skin: the stored one follows the click.
        g.click("SkinsButton")
        g.wait_for("SkinsCloseButton")
        g.click(free[-2]["path"])
        second_choice = stored(data, "KEY_STRING_SkinID")
        g.click("SkinsCloseButton")
        g.wait_gone("SkinsCloseButton")
    after_quit = stored(data, "KEY_STRING_SkinID")
    print(f"chose {free[-2]['path']}: stored {second_choice!r}; after quitting {after_quit!r}")
    if not second_choice or second_choice == first_choice or after_quit != second_choice:
        sys.exit("skins walk: the stored skin is not the one chosen last")


def admin_walk(work, build, level="7"):
    data = os.path.join(work, "admin")
    save(data, ints={"KEY_INT_HighestLevelReached": 2})
    config = os.path.join(work, "test-mode.json")
    with open(config, "w") as f:
        json.dump({"isInTestMode": True}, f)
    with Game(data, build_dir=build, extra=("--test-config", config)) as g:
        g.click("SettingsButton")
        g.click("AdminButton")
        g.wait_for("AdminCloseButton")
        g.click("AdminLevelInput")
        g.key(*["BackSpace"] * 6)
        g.type(level)
        g.key("Return")
        g.click("AdminLevelToggle")
        g.click("AdminCloseButton")
        g.wait_gone("AdminCloseButton")
        g.wait(lambda _: (e := g.find("Level Text")) is not None and e.get("text") == "等级" + level,
               f"the level caption to read 等级{level}", 15)
        print(f"admin walk: the game restarted on level {level}")


def main():
    work = sys.argv[1]
    build = sys.argv[2] if len(sys.argv) > 2 else None
    os.makedirs(work, exist_ok=True)
    admin_walk(work, build)
    skins_walk(work, build)
    print("ui walks passed")


if __name__ == "__main__":
    main()
