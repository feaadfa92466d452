#!/usr/bin/env bash
# A contact sheet of every accessory set in play: for each set, a fresh data folder saved at the level that
# introduces it in the cohort that places new sets early (so it lands in sector 2 or 3, in view of the start),
# a test configuration that places only that set, and the window's frame N saved as a PNG under a virtual
# X display. The shots are then tiled four to a row, numbered in catalogue order (the legend is printed).
# Usage: tools/ci/accessory_sheet.sh [OUT.png] [FRAMES]   (default /tmp/accessory_sheet.png, 240; needs
# xvfb-run and python3; builds nothing: run `dotnet build -c Release src/Dashfall` first)
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-/tmp/accessory_sheet.png}"
frames="${2:-240}"
dll=src/Dashfall/bin/Release/net10.0/Dashfall.dll
cohort="Spotlight Traps"
work="$(mktemp -d)"
[ -n "${KEEP_SHOTS:-}" ] || trap 'rm -rf "$work"' EXIT

# Names and the level each set comes in at, from the level description's catalogue.
dotnet "$dll" --describe-level 2 --cohort "$cohort" | python3 -c '
import json, sys
for c in json.load(sys.stdin)["accessoryCatalogue"]:
    print(c["effectiveRequirement"], c["name"], c["type"], sep="\t")' > "$work/sets.tsv"

shots=()
i=0
while IFS=$'\t' read -r level name type; do
  i=$((i + 1))
  data="$work/data$i"
  mkdir -p "$data"
  # Past the tutorial, so no hint covers the set.
  printf '{"version": 1, "ints": {"KEY_INT_HighestLevelReached": %d, "KEY_BOOL_HasCompletedInputTutorial": 1}, "floats": {}, "strings": {}}\n' "$level" > "$data/save.json"
  # The camera looks down on sector 2 (a set before enemies, with the enemies beyond) or sector 3.
  if [ "$type" = BeforeEnemy ]; then z=-18; else z=-30; fi
  printf '{"isInTestMode": true, "overrideSASCount": true, "overriddenSASCount": 1, "overrideSASPrefab": true, "overriddenSASPrefabs": ["%s"], "placeSASEarly": true, "overrideCameraPosition": true, "overriddenCameraAngle": 50, "overriddenCameraDistance": 16, "cameraZOffset": %d}\n' "$name" "$z" > "$work/config$i.json"
  shot="$work/shot$i.png"
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --frames "$frames" --screenshot "$shot" \
    --data-dir "$data" --cohort "$cohort" --test-config "$work/config$i.json" > /dev/null
  shots+=("$shot")
  echo "$i: $name (level $level)"
done < "$work/sets.tsv"

python3 tools/ci/contact_sheet.py "$out" "${shots[@]}"
echo "contact sheet of ${#shots[@]} sets: $out"
