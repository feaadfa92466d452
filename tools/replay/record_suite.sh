#!/usr/bin/env bash
# Re-records the replay suite (tests/Dashfall.Tests/App/Replay/*.dfrec) from this checkout's build: bot runs chosen for
# what they hold (a fight, a game over with a revive, traps going off, the reward game), the last one in a real window
# under Xvfb, so the suite also plays a window's frames headless. Each new recording must replay to its own last hash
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

# name, save (- for a first-time player), seed, frames, host
record_one() {
  local name=$1 save=$2 seed=$3 frames=$4 host=$5 data="$work/data-$1"
  mkdir -p "$data"
  [ "$save" = - ] || cp "$saves/$save" "$data/save.json"
  local args=(--autoplay --seed "$seed" --frames "$frames" --record "$work/$name.dfrec" --data-dir "$data")
  if [ "$host" = window ]; then
    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" "${args[@]}" 2>"$work/$name.err" >/dev/null
  else
    DISPLAY= dotnet "$dll" --headless "${args[@]}" >/dev/null
  fi
  DISPLAY= dotnet "$dll" --headless --replay "$work/$name.dfrec" >/dev/null \
    || { echo "record_suite.sh: $name does not replay to its own end" >&2; exit 1; }
}

record_one fight - 1 600 headless
record_one revive-and-game-over level20.json 3 1500 headless
record_one traps level60.json 1 1020 headless
record_one reward-game-window - 2 900 window
cp "$work"/*.dfrec "$suite/"
ls -l "$suite"
