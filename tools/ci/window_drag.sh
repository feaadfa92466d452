#!/usr/bin/env bash
# End-to-end input check in a real window: opens the game under the current X display, drags the
# mouse upwards with xdotool, and checks from the run's report that the player walked forward.
# Usage: tools/ci/window_drag.sh DATA_DIR   (run it inside xvfb-run)
set -euo pipefail
data="$1"
out="$data/drag-report.json"
mkdir -p "$data"
dotnet run --project src/Dashfall --no-build -- --frames 900 --report --data-dir "$data" > "$out" &
game=$!
wid=$(timeout 60 xdotool search --sync --onlyvisible --name '^Dashfall( [0-9][^ ]*)?$' | head -n 1)
sleep 2
# Window-relative points: press in the lower middle, drag up (forward on the board), hold, release.
xdotool mousemove --window "$wid" 270 700 mousedown 1
for y in 680 650 620 600; do sleep 0.1; xdotool mousemove --window "$wid" 270 "$y"; done
sleep 1.5
xdotool mouseup 1
wait "$game"
cat "$out"
python3 - "$out" <<'PY'
import json, sys
report = json.loads(open(sys.argv[1]).read().strip().splitlines()[-1])
x, y, z = report["playerPosition"]
start_z = -4.5
print(f"player at z={z:.2f} (start {start_z})")
if z < start_z + 1.0:
    sys.exit("the drag did not walk the player forward")
if not (-5.5 < x < 5.5):
    sys.exit("the player left the board sideways")
PY
