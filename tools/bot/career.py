#!/usr/bin/env python3
"""Measures the bot: plays bot careers headless, in parallel, and reads per level from each trace the game
seconds it took, the game overs, the player's knock-outs and the enemies knocked off the board.

  python3 tools/bot/career.py [--exe PATH] [--seeds 1,2,3,4] [--levels 30] [--seconds 3000]
                              [--start-level N --attack A --defense D --coins C] [--out DIR] [--label NAME]

Each career runs from a fresh data folder (with a save.json holding the start level, upgrades and coins when
--start-level is given) as `--headless --autoplay --seed S --levels L --seconds B --report --trace`. The
bound B is in 1/60 s frames, as the game's --seconds counts; the per-level seconds are the trace's game time.
Prints a table per career and a summary over the seeds; --json writes the per-level rows as well."""
import argparse
import json
import os
import statistics
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor


def run_career(exe, seed, args, out_dir):
    run = tempfile.mkdtemp(prefix=f"career-{seed}-", dir=out_dir)
    data = os.path.join(run, "data")
    os.makedirs(data)
    if args.start_level:
        ints = {"KEY_INT_HighestLevelReached": args.start_level, "KEY_BOOL_HasCompletedInputTutorial": 1}
        if args.attack: ints["KEY_INT_PlayerAttackLevel"] = args.attack
        if args.defense: ints["KEY_INT_PlayerDefenseLevel"] = args.defense
        if args.coins: ints["KEY_INT_CoinCount"] = args.coins
        with open(os.path.join(data, "save.json"), "w") as f:
            json.dump({"version": 1, "ints": ints, "floats": {}, "strings": {}}, f)
    trace = os.path.join(run, "trace.jsonl")
    cmd = [exe, "--headless", "--autoplay", "--seed", str(seed), "--levels", str(args.levels),
           "--seconds", str(args.seconds), "--report", "--trace", trace, "--data-dir", data]
    out = subprocess.run(cmd, capture_output=True, text=True, check=False)
    if out.returncode != 0 or not os.path.exists(trace):
        raise RuntimeError(f"seed {seed}: exit {out.returncode}: {out.stderr.strip()[-500:]}")
    report = next((json.loads(l) for l in reversed(out.stdout.splitlines()) if l.startswith("{")), {})
    return seed, levels_of(trace), report


def levels_of(trace_path):
    """One row per level begun: its number, game seconds from its first start to its win (or to the trace's
    end), whether it was won, game overs, knock-outs and enemies that fell off the board while it was played."""
    rows, cur = [], None
    last_t = 0.0
    with open(trace_path) as f:
        for line in f:
            e = json.loads(line)
            last_t = e["t"]
            ev = e["event"]
            if ev == "levelStarted":
                if cur is None or cur["level"] != e["level"]:
                    if cur is not None and not cur["won"]:
                        cur["seconds"] = e["t"] - cur["start"]
                        rows.append(cur)
                    cur = {"level": e["level"], "start": e["t"], "won": False, "seconds": None,
                           "gameOvers": 0, "knockouts": 0, "fell": 0, "playerDamage": 0.0}
            elif cur is None:
                continue
            elif ev == "levelCompleted" and not cur["won"]:
                cur["won"] = True
                cur["seconds"] = e["t"] - cur["start"]
                rows.append(cur)
            elif ev == "gameOver":
                cur["gameOvers"] += 1
            elif ev == "knockout":
                cur["knockouts"] += 1
            elif ev == "enemyState" and e.get("state") == "fell":
                cur["fell"] += 1
    if cur is not None and not cur["won"]:
        cur["seconds"] = last_t - cur["start"]
        rows.append(cur)
    return rows


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--exe", default="src/Dashfall/bin/Release/net10.0/Dashfall")
    p.add_argument("--seeds", default="1,2,3,4")
    p.add_argument("--levels", type=int, default=30)
    p.add_argument("--seconds", type=float, default=3000)
    p.add_argument("--start-level", type=int, default=0)
    p.add_argument("--attack", type=int, default=0)
    p.add_argument("--defense", type=int, default=0)
    p.add_argument("--coins", type=int, default=0)
    p.add_argument("--out", default=None, help="folder for the careers' data folders (default: a temporary one)")
    p.add_argument("--label", default="")
    p.add_argument("--json", default=None, help="write the rows of every career to this file")
    p.add_argument("--verbose", action="store_true", help="print every career's levels")
    args = p.parse_args()
    out_dir = args.out or tempfile.mkdtemp(prefix="careers-")
    os.makedirs(out_dir, exist_ok=True)
    seeds = [int(s) for s in args.seeds.split(",")]
    with ThreadPoolExecutor(max_workers=len(seeds)) as pool:
        results = list(pool.map(lambda s: run_career(os.path.abspath(args.exe), s, args, out_dir), seeds))

    summary = []
    for seed, rows, report in results:
        won = [r for r in rows if r["won"]]
        if args.verbose:
            print(f"seed {seed}: level  seconds  won  gameOvers  knockouts  fell")
            for r in rows:
                print(f"        {r['level']:5d} {r['seconds']:8.1f} {'yes' if r['won'] else ' no'} {r['gameOvers']:9d} {r['knockouts']:10d} {r['fell']:5d}")
        secs = [r["seconds"] for r in won]
        gos = sum(r["gameOvers"] for r in rows)
        summary.append((seed, len(won), statistics.median(secs) if secs else float("nan"), gos / max(len(rows), 1),
                        sum(r["fell"] for r in rows), report.get("gameSeconds"), report.get("level"),
                        report.get("coinsCredited"), report.get("coinsSpent")))
    label = args.label or os.path.basename(args.exe)
    print(f"{label}: start {args.start_level or 1}, bound {args.seconds:g} s of frames, up to {args.levels} levels")
    print("seed  levelsWon  medianSecondsPerLevel  gameOversPerLevel  knockedOff  gameSeconds  endLevel  credited  spent")
    for s in summary:
        print(f"{s[0]:4d} {s[1]:10d} {s[2]:22.1f} {s[3]:18.2f} {s[4]:11d} {s[5]!s:>12} {s[6]!s:>9} {s[7]!s:>9} {s[8]!s:>6}")
    allsecs = [r["seconds"] for _, rows, _ in results for r in rows if r["won"]]
    allrows = [r for _, rows, _ in results for r in rows]
    print(f"all  {sum(s[1] for s in summary):10d} {statistics.median(allsecs) if allsecs else float('nan'):22.1f} "
          f"{sum(r['gameOvers'] for r in allrows) / max(len(allrows), 1):18.2f} {sum(r['fell'] for r in allrows):11d}")
    if args.json:
        with open(args.json, "w") as f:
            json.dump({str(seed): rows for seed, rows, _ in results}, f)


if __name__ == "__main__":
    sys.exit(main())
