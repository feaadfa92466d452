#!/usr/bin/env bash
# A windowed bot run recorded for 600 frames, replayed headless: the replay must end with the same state hash and
# write the same trace, byte for byte. Run it under a display (xvfb-run -a ...).
# Usage: bash tools/ci/replay_window.sh WORKDIR [BUILD_DIR]
set -euo pipefail
work=${1:?usage: replay_window.sh WORKDIR [BUILD_DIR]}
dll=${2:-src/Dashfall/bin/Debug/net10.0}/Dashfall.dll
mkdir -p "$work"
dotnet "$dll" --autoplay --frames 600 --record "$work/window.dfrec" --trace "$work/window.trace" --report \
  --data-dir "$work/window-data" >"$work/window.report"
DISPLAY= dotnet "$dll" --headless --replay "$work/window.dfrec" --trace "$work/replay.trace" --report >"$work/replay.report"
hash() { python3 -c 'import json,sys; print(json.loads(open(sys.argv[1]).read().strip().splitlines()[-1])["stateHash"])' "$1"; }
recorded=$(hash "$work/window.report")
replayed=$(hash "$work/replay.report")
if [ "$recorded" != "$replayed" ]; then
  echo "replay_window.sh: the window ended at state hash $recorded, its headless replay at $replayed" >&2
  exit 1
fi
if ! cmp -s "$work/window.trace" "$work/replay.trace"; then
  echo "replay_window.sh: the headless replay's trace differs from the window's:" >&2
  diff "$work/window.trace" "$work/replay.trace" | head -5 >&2
  exit 1
fi
echo "window recording of $(grep -c . "$work/window.trace") trace lines replayed headless to the same trace and state hash $recorded"
