#!/usr/bin/env bash
# Re-records the replay suite (tests/Dashfall.Tests/App/Replay/*.dfrec) from this checkout's build: bot runs chosen for
# what they hold (a fight, a game over with a revive, traps going off, the reward game), two of them in a real window
# under Xvfb, so the suite also plays a window's frames, and its advertisement breaks of real time, headless. Each new recording must replay to its own last hash
# before it replaces the old one. Run it when a change alters the game's behaviour (the golden runs change too).
# Usage: bash tools/replay/record_suite.sh [--no-build]
set -euo pipefail
cd "$(dirname "$0")/../.."
suite=tests/Dashfall.Tests/App/Replay
saves=tests/Dashfall.Tests/Golden/saves
[ "${1:-}" = --no-build ] || dotnet build Dashfall.sln -nologo -v q
dll=$PWD/src/Dashfall/bin/Debug/net10.0/Dashfall.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# name, save (- for a first-time player), seed, frames, host, the report's counts the run must have reached
record_one() {
  local name=$1 save=$2 seed=$3 frames=$4 host=$5 counts=$6 data="$work/data-$1"
  mkdir -p "$data"
  [ "$save" = - ] || cp "$saves/$save" "$data/save.json"
  local args=(--autoplay --seed "$seed" --frames "$frames" --record "$work/$name.dfrec" --data-dir "$data")
  if [ "$host" = window ]; then
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" "${args[@]}" 2>"$work/$name.err" >/dev/null
  else
    DISPLAY= dotnet "$dll" --headless "${args[@]}" >/dev/null
  fi
  DISPLAY= dotnet "$dll" --headless --replay "$work/$name.dfrec" --report >"$work/$name.report" \
    || { echo "record_suite.sh: $name does not replay to its own end" >&2; exit 1; }
  # A window's frames are as long as the machine makes them: a slow run may not get as far, and is not kept.
  python3 - "$work/$name.report" "$name" "$counts" <<'PY'
import json, sys
report = json.loads(open(sys.argv[1]).read().strip().splitlines()[-1])
missing = [k for k in sys.argv[3].split(",") if not report[k]]
if missing:
    sys.exit(f"record_suite.sh: {sys.argv[2]} reached no {', '.join(missing)}; record it again (or longer)")
PY
}

record_one fight - 1 600 headless hits
record_one revive-and-game-over-window level20.json 2 3000 window knockouts,revives,gameOvers
record_one traps level60.json 1 1020 headless explosions,buttonsPressed
record_one reward-game-window - 2 1200 window rewardMultipliers,levelsCompleted
rm -f "$suite"/*.dfrec
cp "$work"/*.dfrec "$suite/"
ls -l "$suite"
