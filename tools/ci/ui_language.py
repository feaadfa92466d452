#!/usr/bin/env python3
"""The interface in English, in a real window, read through --ui-tree. Run under an X display:
    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/ci/ui_language.py WORK_DIR [BUILD_DIR] [--shots DIR]

english: from a level-7 save, --language en: the level caption reads "Level 7" and no shown element holds a
         Chinese character on the play screen, the settings panel, the controls list or the home screen (walked
         into); the run's language is not written to the save.
switch:  the language row of the settings panel turns the caption into 等级7 at once, and the save keeps "zh".
revive:  (with --shots only) a walk into the enemies of level 60 until the revive offer shows, in each language.

With --shots DIR, pictures of each screen go to DIR (english-*.png, chinese-*.png).
"""

import json
import os
import subprocess
import sys
import time

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from ui_driver import Game  # noqa: E402


def save(data_dir, ints=None, strings=None):
    os.makedirs(data_dir, exist_ok=True)
    with open(os.path.join(data_dir, "save.json"), "w") as f:
        json.dump({"version": 1, "ints": ints or {}, "floats": {}, "strings": strings or {}}, f)


def stored(data_dir):
    with open(os.path.join(data_dir, "save.json")) as f:
        return json.load(f)


def chinese(text):
    return any("\u2e80" <= c <= "\u9fff" or "\uf900" <= c <= "\ufaff" or "\u3000" <= c <= "\u303f" or "\uff00" <= c <= "\uffef"
               for c in text or "")


def no_chinese_shown(g, where):
    bad = [(e["path"], e["text"]) for e in g.elements() if e["visible"] and chinese(e.get("text"))]
    if bad:
        sys.exit(f"{where}: shown in Chinese: " + "; ".join(f"{p} '{t}'" for p, t in bad))


def caption_reads(g, text):
    g.wait(lambda _: (e := g.find("Level Text")) is not None and e.get("text") == text, f"the level caption to read {text}", 15)


def shot(g, shots, name):
    """The window's picture (ImageMagick's import, which needs no other X tools)."""
    if not shots:
        return
    time.sleep(0.5)
    with open(os.path.join(shots, name + ".png"), "wb") as out:
        subprocess.check_call(["import", "-window", g.wid, "png:-"], stdout=out)


def english_walk(work, build, shots):
    data = os.path.join(work, "english")
    save(data, ints={"KEY_INT_HighestLevelReached": 7, "KEY_INT_CoinCount": 12345})
    with Game(data, extra=["--language", "en"], build_dir=build) as g:
        caption_reads(g, "Level 7")
        time.sleep(1.0)
        no_chinese_shown(g, "play screen")
        shot(g, shots, "english-play")

        g.click("SettingsButton")
        g.wait_for("LanguageButton")
        no_chinese_shown(g, "settings panel")
        shot(g, shots, "english-settings")

        g.click("ControlsButton")
        g.wait_for("ControlsCloseButton")
        no_chinese_shown(g, "controls list")
        shot(g, shots, "english-controls")
        g.click("ControlsCloseButton")
        g.wait_gone("ControlsCloseButton")
        g.click("SettingsButton")
        g.wait_gone("LanguageButton")

        g.walk_until("AttackUpgradeButton")
        time.sleep(0.5)
        no_chinese_shown(g, "home screen")
        shot(g, shots, "english-home")
    if "Language" in stored(data).get("strings", {}):
        sys.exit("english: --language en was written to the save")
    print("english: Level 7, nothing shown in Chinese, the save untouched")


def switch_walk(work, build, shots):
    data = os.path.join(work, "switch")
    save(data, ints={"KEY_INT_HighestLevelReached": 7, "KEY_INT_CoinCount": 12345}, strings={"Language": "en"})
    with Game(data, build_dir=build) as g:
        caption_reads(g, "Level 7")
        g.click("SettingsButton")
        g.click("LanguageButton")
        caption_reads(g, "等级7")
        g.wait(lambda _: (e := g.find("SettingsTitle")) is not None and e.get("text") == "设置", "the settings title in Chinese", 5)
        shot(g, shots, "chinese-settings")
        g.click("SettingsButton")
        g.wait_gone("LanguageButton")
        g.walk_until("AttackUpgradeButton")
        time.sleep(0.5)
        shot(g, shots, "chinese-home")
    language = stored(data).get("strings", {}).get("Language")
    if language != "zh":
        sys.exit(f"switch: the save holds Language {language!r}, not 'zh'")
    print("switch: 等级7 at once, the save keeps zh")


def revive_walk(work, build, shots, language, name):
    data = os.path.join(work, "revive-" + language)
    save(data, ints={"KEY_INT_HighestLevelReached": 60, "KEY_BOOL_HasCompletedInputTutorial": 1})
    with Game(data, extra=["--language", language], build_dir=build) as g:
        # Walk into the first group and keep walking: a level this far on knocks an unupgraded player out.
        face = "Revive Screen/Revive Overlay/Continue Button/Face"
        for _ in range(12):
            try:
                g.walk_until(face, start=(0.5, 0.62), seconds=8)
                break
            except SystemExit:
                if g.proc.poll() is not None:
                    raise
        g.wait_for(face, 5, interactable=False)
        if language == "en":
            no_chinese_shown(g, "revive screen")
        shot(g, shots, name)
    print(f"revive ({language}): offer shown")


def main():
    args = [a for a in sys.argv[1:] if not a.startswith("--")]
    shots = None
    if "--shots" in sys.argv:
        shots = sys.argv[sys.argv.index("--shots") + 1]
        args.remove(shots)
        os.makedirs(shots, exist_ok=True)
    if not args:
        sys.exit(__doc__)
    work = args[0]
    build = args[1] if len(args) > 1 else None
    english_walk(work, build, shots)
    switch_walk(work, build, shots)
    if shots:
        revive_walk(work, build, shots, "en", "english-revive")
        revive_walk(work, build, shots, "zh", "chinese-revive")


if __name__ == "__main__":
    main()
