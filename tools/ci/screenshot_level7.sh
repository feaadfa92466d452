#!/usr/bin/env bash
# Remakes the README's picture: a fresh data folder whose save has reached level 7 (the tutorial done), then the window's
# frame 120 saved as a PNG under a virtual X display.
# Usage: tools/ci/screenshot_level7.sh [OUT.png]   (default docs/screenshot-level7.png; needs xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-docs/screenshot-level7.png}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
printf '%s\n' '{"version": 1, "ints": {"KEY_INT_HighestLevelReached": 7, "KEY_BOOL_HasCompletedInputTutorial": 1}, "floats": {}, "strings": {}}' > "$data/save.json"
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet run --project src/Dashfall -- --frames 120 --screenshot "$out" --data-dir "$data"
