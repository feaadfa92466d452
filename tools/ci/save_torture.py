#!/usr/bin/env python3
"""Kills headless bot runs at random moments on one data folder and checks what each kill left behind.

    python3 tools/ci/save_torture.py [--runs 60] [--game PATH] [--dir DIR] [--seed N]

Each run plays from the save the last one left (kill -9 at a random moment between --min and --max wall
seconds after start) with a --trace. After each kill:
- save.json must exist once anything was saved, be a JSON object of version 1 that the game reads (no
  save.json.corrupt-* appears, and the next run starts from it);
- the saved wallet and upgrade levels must not be behind the trace's last flushed line by more than a
  second of play (60 frames, plus a few frames for the write itself): the first change the save lacks is at
  most that far from the tail. A saved state the trace does not show was saved after the tail. The trace is flushed once a second of play, so its tail is itself up to a second behind
  the kill: the figure is a lower bound of the true lag, and the check is that the save keeps up with it.

Standard library only; not run in CI (a few minutes). Prints one JSON summary; exit status 1 on a failure.
"""
import argparse
import json
import os
import random
import shutil
import signal
import subprocess
import sys
import tempfile
import time

FRAMES_PER_SECOND = 60
SLACK_FRAMES = 6


def read_trace(path):
    events = []
    if not os.path.exists(path):
        return events
    with open(path, encoding="utf-8", errors="replace") as f:
        for line in f:
            line = line.strip()
            try:
                events.append(json.loads(line))
            except json.JSONDecodeError:
                break  # the kill cut the last line short
    return events


def saved(dir_):
    path = os.path.join(dir_, "save.json")
    if not os.path.exists(path):
        return None
    with open(path, encoding="utf-8") as f:
        doc = json.load(f)
    if not isinstance(doc, dict) or doc.get("version") != 1:
        raise ValueError(f"save.json is not a version-1 object: {str(doc)[:200]}")
    return doc


def progress(doc):
    """(wallet, attack level, defense level): what coins and purchases change. A purchase can bring the wallet
    back to a count it held before, so the levels tell the two moments apart."""
    ints = {} if doc is None else doc.get("ints", {})
    return (int(ints.get("KEY_INT_CoinCount", 0)), max(1, int(ints.get("KEY_INT_PlayerAttackLevel", 0))),
            max(1, int(ints.get("KEY_INT_PlayerDefenseLevel", 0))))


def progress_states(events, start):
    """(frame, progress) after every change the trace shows, starting with (0, start)."""
    states = [(0, start)]
    for e in events:
        coins, attack, defense = states[-1][1]
        if e.get("event") == "coinCredited":
            states.append((e["frame"], (e["coinCount"], attack, defense)))
        elif e.get("event") == "upgradeBought":
            if e["track"] == "attack":
                attack = e["level"]
            else:
                defense = e["level"]
            states.append((e["frame"], (coins - e["cost"], attack, defense)))
    return states


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    default_game = os.path.join(here, "..", "..", "src", "Dashfall", "bin", "Debug", "net10.0", "Dashfall")
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=60)
    ap.add_argument("--game", default=default_game)
    ap.add_argument("--dir", default=None, help="data folder (default: a fresh temporary one)")
    ap.add_argument("--min", type=float, default=0.5, help="earliest kill, wall seconds after start")
    ap.add_argument("--max", type=float, default=4.0, help="latest kill")
    ap.add_argument("--seed", type=int, default=1)
    args = ap.parse_args()

    rng = random.Random(args.seed)
    work = tempfile.mkdtemp(prefix="dashfall-torture-")
    data = args.dir or os.path.join(work, "data")
    failures, lags, ahead, results = [], [], 0, []
    for run in range(1, args.runs + 1):
        try:
            before = saved(data)
        except (ValueError, json.JSONDecodeError) as e:
            failures.append(f"run {run}: unreadable save before the run: {e}")
            break
        start = progress(before)
        trace = os.path.join(work, f"run{run}.trace")
        delay = rng.uniform(args.min, args.max)
        p = subprocess.Popen([args.game, "--headless", "--autoplay", "--seed", str(run), "--seconds", "3600",
                              "--trace", trace, "--data-dir", data],
                             stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
        time.sleep(delay)
        finished = p.poll() is not None
        if not finished:
            p.send_signal(signal.SIGKILL)
        _, err = p.communicate()
        if finished:
            failures.append(f"run {run}: ended by itself before the kill (status {p.returncode}): {err.decode()[-300:]}")
            continue

        corrupt = [n for n in os.listdir(data) if ".corrupt-" in n] if os.path.isdir(data) else []
        if corrupt:
            failures.append(f"run {run}: the game set files aside as corrupt: {corrupt}")
        try:
            after = saved(data)
        except (ValueError, json.JSONDecodeError) as e:
            failures.append(f"run {run}: save.json unreadable after the kill: {e}")
            continue
        w = progress(after)
        events = read_trace(trace)
        states = progress_states(events, start)
        tail = events[-1]["frame"] if events else 0
        matches = [i for i, (_, v) in enumerate(states) if v == w]
        if not matches:
            # Every state up to the trace's tail is in the trace: one that is not was saved after the tail.
            ahead += 1
            lag = 0
        else:
            k = matches[-1]
            lag = 0 if k == len(states) - 1 else max(0, tail - states[k + 1][0])
        lags.append(lag)
        if lag > FRAMES_PER_SECOND + SLACK_FRAMES:
            failures.append(f"run {run}: the save is {lag} frames behind the trace's last line")
        results.append({"run": run, "killAfterSeconds": round(delay, 2), "traceFrames": tail,
                         "walletStart": start[0], "walletSaved": w[0], "lagFrames": lag})

    summary = {
        "runs": len(results),
        "failures": failures,
        "readableAfterEveryKill": not any("unreadable" in f or "corrupt" in f for f in failures),
        "maxLagFrames": max(lags) if lags else None,
        "meanLagFrames": round(sum(lags) / len(lags), 1) if lags else None,
        "savesAheadOfTrace": ahead,
        "finalWallet": results[-1]["walletSaved"] if results else None,
        "dataFolder": data,
        "perRun": results,
    }
    print(json.dumps(summary, indent=1))
    if not args.dir:
        shutil.rmtree(work, ignore_errors=True)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
