#!/usr/bin/env python3
"""The window destroyed under the game, again and again: window_life.py's destroyed case N times, counted.
Run under an X display:  xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/ci/destroy_loop.py WORK_DIR [N] [BUILD_DIR] [-- GAME_OPTIONS]

After every run the save must still read as a save (a JSON object with its sections), however the run ended.
Prints one line per run and a count of each outcome at the end (FAILED: not the orderly status 2 with the report
and the message, a run the software GL driver ended by a signal among them); the status is 1 when any run did not
end in order.
"""

import json
import os
import shutil
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import window_life  # noqa: E402


def save_intact(data):
    try:
        with open(os.path.join(data, "save.json"), encoding="utf-8") as f:
            save = json.load(f)
        return isinstance(save, dict) and isinstance(save.get("ints"), dict)
    except (OSError, ValueError):
        return False


def main():
    args = sys.argv[1:]
    extra = []
    if "--" in args:
        extra = args[args.index("--") + 1:]
        args = args[:args.index("--")]
    work = args[0]
    runs = int(args[1]) if len(args) > 1 else 40
    build = args[2] if len(args) > 2 else None
    counts = {}
    broken_saves = 0
    for i in range(runs):
        run_dir = os.path.join(work, f"run{i:03d}")
        shutil.rmtree(run_dir, ignore_errors=True)
        os.makedirs(run_dir)
        outcome, _ = window_life.destroyed(run_dir, build, extra=extra)
        if not save_intact(os.path.join(run_dir, "destroyed")):
            broken_saves += 1
            print(f"run {i}: the save is damaged or missing")
        counts[outcome] = counts.get(outcome, 0) + 1
        sys.stdout.flush()
    summary = ", ".join(f"{k} {v}" for k, v in sorted(counts.items()))
    print(f"destroy loop: {runs} runs: {summary}; saves damaged or missing: {broken_saves}")
    if counts.get("ok", 0) != runs or broken_saves:
        sys.exit(1)


if __name__ == "__main__":
    main()
