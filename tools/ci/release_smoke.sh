#!/usr/bin/env bash
# tools/ci/release_smoke.sh WORK: builds the downloads with tools/release.sh into WORK/out, then plays the Linux
# one as a player would: unpacked from its archive into a folder outside the repository, started from another
# folder with no DOTNET_ROOT (so nothing of the SDK can stand in for what the download lacks), headless for 60
# frames with a report and, with an X server, in a window with a screenshot. The other platforms cannot run
# here: their folders and archives are checked for their entry point, the game, and raylib built for that
# platform and processor.
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: tools/ci/release_smoke.sh WORK" >&2; exit 2; }
root=$(cd "$(dirname "$0")/../.." && pwd)
mkdir -p "$1"
work=$(cd "$1" && pwd)
out="$work/out"

start=$(date +%s)
bash "$root/tools/release.sh" "$out"
echo "release.sh took $(( $(date +%s) - start )) s"
version=$(dotnet msbuild "$root/src/Dashfall/Dashfall.csproj" -getProperty:Version)

fail() { echo "release smoke: $*" >&2; exit 1; }

# The Linux download, unpacked where no repository is near, started from yet another folder.
play="$(mktemp -d)"
trap 'rm -rf "$play"' EXIT
tar -C "$play" -xzf "$out/dashfall-$version-linux-x64.tar.gz"
game="$play/dashfall-$version-linux-x64/Dashfall"
[ -x "$game" ] || fail "the Linux archive has no executable Dashfall"
cd /
said=$(env -u DOTNET_ROOT "$game" --version)
[ "$said" = "Dashfall $version" ] || fail "--version printed '$said', not 'Dashfall $version'"
echo "--version: $said"
env -u DOTNET_ROOT "$game" --help | head -n 1 | grep -q "^Dashfall $version " || fail "--help does not name the version"
env -u DOTNET_ROOT "$game" --headless --frames 60 --report --data-dir "$play/data" | tee "$play/report.json"
python3 - "$play/report.json" <<'EOF'
import json, sys
report = json.load(open(sys.argv[1]))
assert report["frames"] == 60 and report["level"] >= 1, report
EOF
[ -s "$play/data/save.json" ] || fail "the headless run saved nothing"

if command -v xvfb-run >/dev/null 2>&1; then
  # The window loads the font, the textures and the icon: from beside the executable, not from here.
  xvfb-run -a -s "-screen 0 1280x1024x24" env -u DOTNET_ROOT "$game" --frames 120 --screenshot "$play/window.png" \
    --data-dir "$play/window" 2>"$play/window.err" || { cat "$play/window.err" >&2; fail "the window run failed"; }
  grep -q "window icon set from '$play/dashfall-$version-linux-x64/assets/icon/dashfall.png'" "$play/window.err" \
    || { cat "$play/window.err" >&2; fail "the window icon was not set"; }
  python3 "$root/tools/ci/png_check.py" "$play/window.png"
else
  echo "xvfb-run unavailable: the window run of the download is skipped"
fi

# Every platform: its entry point, the game, raylib for its platform and processor, the notices and the README.
python3 - "$out" "$version" <<'EOF'
import os, struct, sys, tarfile, zipfile

out, version = sys.argv[1:]
MACHO_CPU = {"osx-x64": 0x01000007, "osx-arm64": 0x0100000C}

def kind(data):
    """What a binary is built for: ("elf", machine), ("pe", machine) or ("macho", cpu)."""
    if data[:4] == b"\x7fELF":
        return ("elf", struct.unpack_from("<H", data, 18)[0])
    if data[:2] == b"MZ":
        pe = struct.unpack_from("<I", data, 0x3C)[0]
        return ("pe", struct.unpack_from("<H", data, pe + 4)[0])
    if data[:4] == b"\xcf\xfa\xed\xfe":
        return ("macho", struct.unpack_from("<I", data, 4)[0])
    return ("unknown", 0)

def want(rid):
    if rid == "linux-x64":
        return {"Dashfall": ("elf", 62), "libraylib.so": ("elf", 62)}
    if rid == "win-x64":
        return {"Dashfall.exe": ("pe", 0x8664), "raylib.dll": ("pe", 0x8664)}
    cpu = MACHO_CPU[rid]
    return {"Dashfall": ("macho", cpu), "libraylib.dylib": ("macho", cpu)}

for rid in ["linux-x64", "win-x64", "osx-x64", "osx-arm64"]:
    top = f"dashfall-{version}-{rid}"
    if rid.startswith("win"):
        with zipfile.ZipFile(os.path.join(out, top + ".zip")) as z:
            names = set(z.namelist())
            read = lambda n: z.read(n)
            checks = {n: kind(read(f"{top}/{n}")) for n in want(rid) if f"{top}/{n}" in names}
    else:
        with tarfile.open(os.path.join(out, top + ".tar.gz")) as t:
            names = set(t.getnames())
            checks = {n: kind(t.extractfile(f"{top}/{n}").read(64 * 1024)) for n in want(rid) if f"{top}/{n}" in names}
            mode = t.getmember(f"{top}/Dashfall").mode
            assert mode & 0o111, f"{rid}: Dashfall is not executable in the archive"
    folder = set()
    for base, _, files in os.walk(os.path.join(out, rid)):
        folder.update(os.path.relpath(os.path.join(base, f), os.path.join(out, rid)) for f in files)
    inside = {n[len(top) + 1:] for n in names if n.startswith(top + "/")}
    assert folder <= inside, f"{rid}: the archive lacks {sorted(folder - inside)[:5]}"
    for needed in ["Dashfall.dll", "README.txt", "THIRD-PARTY-NOTICES.txt", "assets/fonts/Dashfall-Regular.ttf"]:
        assert needed in inside, f"{rid}: {needed} is missing"
    for name, expected in want(rid).items():
        assert checks.get(name) == expected, f"{rid}: {name} is {checks.get(name)}, not {expected}"
    for other in ["libraylib.so", "raylib.dll", "libraylib.dylib"]:
        if other not in want(rid):
            assert other not in inside, f"{rid}: ships {other}, another platform's library"
    notices = open(os.path.join(out, rid, "THIRD-PARTY-NOTICES.txt"), encoding="utf-8").read()
    for licence in ["Raylib-cs", "raylib", "GLFW", "Jitter2", ".NET runtime", "DejaVu", "Droid Sans Fallback", "Font Awesome"]:
        assert licence in notices, f"{rid}: the notices do not name {licence}"
    if rid == "linux-x64":
        assert {"dashfall.desktop", "dashfall.png", "add-to-menu.sh"} <= inside, f"{rid}: no desktop entry and icon"
    print(f"{rid}: {', '.join(f'{n} {k[0]}' for n, k in checks.items())}, {len(inside)} files")
EOF
echo "release smoke passed"
