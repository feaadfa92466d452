#!/usr/bin/env bash
# Contact sheets of the armoury: every weapon in the fighter's hands and every look, each in a window under
# Xvfb from a close camera, tiled by tools/contact_sheet.py.
#   tools/armoury/sheet.sh OUT_DIR        (writes OUT_DIR/weapons.png and OUT_DIR/looks.png)
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:?usage: tools/armoury/sheet.sh OUT_DIR}
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dll=src/Dashfall/bin/Release/net10.0/Dashfall.dll
[ -f "$dll" ] || dotnet build -c Release src/Dashfall >/dev/null

shot() { # name, json: shortly after the start, the camera close in front of the fighter (upside down; the sheet turns it)
  echo "$2" > "$work/$1.json"
  # A player past the tutorial, so no hint covers the fighter.
  mkdir -p "$work/$1"
  echo '{ "version": 1, "ints": { "KEY_BOOL_HasCompletedInputTutorial": 1 }, "floats": {}, "strings": {} }' > "$work/$1/save.json"
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --frames 150 --screenshot "$work/$1.png" --data-dir "$work/$1" --test-config "$work/$1.json" >/dev/null 2>&1
}

camera='"overrideCameraPosition": true, "overriddenCameraAngle": -25, "overriddenCameraDistance": 5.5'
weapons=(Katana TwinDaggers Hammer Spear Gauntlets Kunai)
looks=(Default Ronin Monk Oni Kitsune Shogun Shadow Tengu Dragon)
for w in "${weapons[@]}"; do shot "w-$w" "{ \"isInTestMode\": true, \"overrideWeapon\": true, \"weapon\": \"$w\", $camera }"; done
for s in "${looks[@]}"; do shot "s-$s" "{ \"isInTestMode\": true, \"overrideSkin\": true, \"skin\": \"$s\", $camera }"; done
wfiles=(); for w in "${weapons[@]}"; do wfiles+=("$work/w-$w.png"); done
sfiles=(); for s in "${looks[@]}"; do sfiles+=("$work/s-$s.png"); done
python3 tools/contact_sheet.py --turn "$out/weapons.png" 3 2 "${wfiles[@]}"
python3 tools/contact_sheet.py --turn "$out/looks.png" 5 3 "${sfiles[@]}"
echo "wrote $out/weapons.png and $out/looks.png"
