#!/usr/bin/env bash
# tools/release.sh OUT: the player's downloads. Publishes the game self-contained and precompiled (ReadyToRun)
# for linux-x64, win-x64, osx-x64 and osx-arm64 into OUT/<rid>/, adds README.txt, THIRD-PARTY-NOTICES.txt (and on
# Linux the desktop entry and its icon), checks each folder holds its entry point and native window library, and
# packs OUT/dashfall-<version>-<rid>.tar.gz (.zip for Windows), each unpacking into a folder of that name.
# Needs the .NET SDK, python3 and tar; nothing else. RIDS="linux-x64 win-x64" limits the platforms.
#
# Not trimmed: a trimmed build warns twelve times (IL2026: the report, window.json and the recording's header go
# through reflection-based JSON; IL2070: the scene finds components' Update overrides by reflection) and in fact
# stops at the first --report, since trimming turns reflection-based JSON off. It would need JSON source
# generation and annotated reflection first; the untrimmed build is about 37 MB packed.
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: tools/release.sh OUT" >&2; exit 2; }
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$1"
out=$(cd "$1" && pwd)
case "$out/" in "$root"/src/*) echo "release.sh: OUT must not lie inside src/" >&2; exit 2 ;; esac
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
rids=(${RIDS:-linux-x64 win-x64 osx-x64 osx-arm64})

version=$(dotnet msbuild "$root/src/Dashfall/Dashfall.csproj" -getProperty:Version)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.+][0-9A-Za-z.-]+)?$ ]] || { echo "release.sh: no version in the project ($version)" >&2; exit 1; }
echo "== Dashfall $version for ${rids[*]}"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Each platform builds in a copy of the sources of its own, so the four run side by side without sharing obj/
# folders, and the checkout's own build is left as it was.
tar -C "$root" --exclude=bin --exclude=obj -cf "$work/src.tar" Directory.Build.props .editorconfig src packaging/icon
pids=()
for rid in "${rids[@]}"; do
  mkdir -p "$work/$rid"
  tar -C "$work/$rid" -xf "$work/src.tar"
  rm -rf "${out:?}/$rid"
  ( dotnet publish "$work/$rid/src/Dashfall/Dashfall.csproj" -c Release -r "$rid" --self-contained true \
      -p:PublishReadyToRun=true -p:PublishTrimmed=false -o "$out/$rid" >"$work/$rid.log" 2>&1 \
      || { echo "release.sh: publishing $rid failed:" >&2; tail -n 30 "$work/$rid.log" >&2; exit 1; } ) &
  pids+=($!)
done
failed=0
for pid in "${pids[@]}"; do wait "$pid" || failed=1; done
[ $failed -eq 0 ] || exit 1

# THIRD-PARTY-NOTICES.txt: what ships, then each licence text in full.
notices() {
  local lic="$root/packaging/licenses" fonts="$root/src/Dashfall/assets/fonts"
  cat <<EOF
Dashfall $version: third-party notices
==========================================

This download holds, besides the game's own code, pictures, sounds and icon:

- the .NET runtime 10 (Microsoft.NETCore.App, MIT licence; System.Text.Json and the rest of the class
  library are part of it), with the third-party notices the runtime itself carries;
- Raylib-cs 7.0.2 (zlib licence), the C# binding to raylib;
- raylib 5.5 (zlib licence), the native window, drawing, input and audio library, and the libraries
  compiled into it (GLFW, miniaudio and others, listed below);
- Jitter2 2.13.0 (MIT licence), the physics library, with its own notices;
- the font assets/fonts/Dashfall-Regular.ttf, made from DejaVu Sans Bold (Bitstream Vera licence and public
  domain changes), Droid Sans Fallback (Apache License 2.0) and Font Awesome 4.7 (SIL Open Font License 1.1),
  whose icons are the interface's icons.

EOF
  section() { printf '\n\n==========================================================================\n%s\n==========================================================================\n\n' "$1"; cat "$2"; }
  section ".NET runtime: licence" "$lic/dotnet-runtime-LICENSE.txt"
  section ".NET runtime: third-party notices" "$lic/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
  section "Raylib-cs" "$lic/Raylib-cs-LICENSE.txt"
  section "raylib" "$lic/raylib-LICENSE.txt"
  section "Libraries compiled into raylib" "$lic/raylib-bundled-libraries.txt"
  section "GLFW (compiled into raylib)" "$lic/GLFW-LICENSE.txt"
  section "Jitter2" "$lic/Jitter2-LICENSE.txt"
  section "Jitter2: third-party notices" "$lic/Jitter2-THIRD-PARTY-NOTICES.txt"
  section "Font: DejaVu Sans (the Latin glyphs)" "$fonts/LICENSE-DejaVu.txt"
  section "Font: Droid Sans Fallback (the Chinese glyphs)" "$fonts/LICENSE-DroidSansFallback.txt"
  section "Font: Font Awesome 4.7 (the icons)" "$fonts/LICENSE-FontAwesome.txt"
}

# README.txt for players, from packaging/README.txt.in with the platform's start and save folder.
readme() {
  local rid=$1 platform start saves example
  case $rid in
    linux-*)
      platform="Linux, x64"
      start="Unpack the archive and run ./Dashfall in its folder (or double-click Dashfall in a file manager).
It needs an X11 or XWayland desktop with OpenGL 3.3 and the usual desktop libraries (libGL, libX11, libicu).
./add-to-menu.sh puts it in the desktop's application menu, with its icon."
      saves='$XDG_DATA_HOME/dashfall when that variable is set to an absolute path, otherwise
~/.local/share/dashfall.'
      example="./Dashfall" ;;
    win-*)
      platform="Windows, x64"
      start="Unpack the zip and double-click Dashfall.exe in its folder. Windows may ask about a program from the
internet the first time (\"More info\", then \"Run anyway\"). A console window opens beside the game: it shows
what the game reports and closes with it."
      saves='%APPDATA%\Dashfall (usually C:\Users\<you>\AppData\Roaming\Dashfall).'
      example="Dashfall.exe" ;;
    osx-*)
      [ "$rid" = osx-arm64 ] && platform="macOS, Apple silicon" || platform="macOS, Intel"
      start="Unpack the archive, open Terminal in its folder and run ./Dashfall (double-clicking Dashfall in the
Finder works too, and opens a Terminal window beside the game). The game is not signed by a registered
developer, so macOS may refuse the first start of a downloaded copy; then run, once, in that folder:
  xattr -dr com.apple.quarantine ."
      saves='~/Library/Application Support/Dashfall.'
      example="./Dashfall" ;;
  esac
  START=$start SAVES=$saves EXAMPLE=$example VERSION=$version PLATFORM=$platform python3 - "$root/packaging/README.txt.in" <<'EOF'
import os, sys
text = open(sys.argv[1], encoding="utf-8").read()
for key in ("VERSION", "PLATFORM", "START", "SAVES", "EXAMPLE"):
    text = text.replace("@" + key + "@", os.environ[key])
underline = "=" * len(text.split("\n", 1)[0])
lines = text.split("\n")
lines[1] = underline
sys.stdout.write("\n".join(lines))
EOF
}

# What each platform must hold to start: its entry point, the game, and raylib built for it.
expected() {
  case $1 in
    linux-x64) echo "Dashfall Dashfall.dll libraylib.so libcoreclr.so" ;;
    win-x64) echo "Dashfall.exe Dashfall.dll raylib.dll coreclr.dll" ;;
    osx-*) echo "Dashfall Dashfall.dll libraylib.dylib libcoreclr.dylib" ;;
  esac
}

for rid in "${rids[@]}"; do
  dir="$out/$rid"
  notices >"$dir/THIRD-PARTY-NOTICES.txt"
  readme "$rid" >"$dir/README.txt"
  if [[ $rid == win-* ]]; then
    # Players on Windows open these with Notepad, which is happiest with CRLF.
    sed -i 's/$/\r/' "$dir/README.txt" "$dir/THIRD-PARTY-NOTICES.txt"
  fi
  if [[ $rid == linux-* ]]; then
    cp "$root/packaging/dashfall.desktop" "$dir/dashfall.desktop"
    cp "$root/packaging/icon/dashfall-256.png" "$dir/dashfall.png"
    install -m 755 "$root/packaging/add-to-menu.sh" "$dir/add-to-menu.sh"
  fi
  for f in $(expected "$rid") assets/fonts/Dashfall-Regular.ttf assets/icon/dashfall.png README.txt THIRD-PARTY-NOTICES.txt; do
    [ -s "$dir/$f" ] || { echo "release.sh: $rid lacks $f" >&2; exit 1; }
  done
  if [[ $rid != win-* ]]; then chmod +x "$dir/Dashfall"; fi
done

# Archives unpack into dashfall-<version>-<rid>/; owners and order fixed, so two runs differ only in times.
for rid in "${rids[@]}"; do
  name="dashfall-$version-$rid"
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  if [[ $rid == win-* ]]; then
    python3 - "$out/$rid" "$out/$name.zip" "$name" <<'EOF'
import os, sys, zipfile
src, dest, top = sys.argv[1:]
with zipfile.ZipFile(dest + ".part", "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(src):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(folder, f)
            z.write(path, os.path.join(top, os.path.relpath(path, src)))
os.replace(dest + ".part", dest)
EOF
  else
    tar -C "$out" --sort=name --owner=0 --group=0 --numeric-owner --transform "s,^$rid,$name," -cf - "$rid" \
      | gzip -9n >"$out/$name.tar.gz.part"
    mv "$out/$name.tar.gz.part" "$out/$name.tar.gz"
  fi
done

for rid in "${rids[@]}"; do
  archive=$(ls "$out"/dashfall-"$version"-"$rid".*)
  printf '%-10s %6s MB unpacked  %6s MB %s\n' "$rid" "$(du -sm "$out/$rid" | cut -f1)" \
    "$(( ($(stat -c %s "$archive") + 524288) / 1048576 ))" "$(basename "$archive")"
done
