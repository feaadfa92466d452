#!/usr/bin/env bash
# Re-records every golden file under tests/Dashfall.Tests/Golden from this checkout's build: the bot runs listed in
# runs.txt (trace and report) and the --describe-level output of levels 1-120. Everything is recorded twice, and
# nothing is replaced unless the two recordings agree byte for byte.
# Usage: bash tools/golden/record.sh [--no-build]
set -euo pipefail
cd "$(dirname "$0")/../.."
golden=tests/Dashfall.Tests/Golden
levels=120
[ "${1:-}" = --no-build ] || dotnet build Dashfall.sln -nologo -v q
# The build the tests run (Debug, as CI builds it).
dll=$PWD/src/Dashfall/bin/Debug/net10.0/Dashfall.dll
[ -f "$dll" ] || { echo "record.sh: $dll not built" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# As the tests run it: no display, nothing from the user's data folder.
export DISPLAY= WAYLAND_DISPLAY=
export dll golden

# One bot run into $1/runs/NAME.{trace,report.json}, from a fresh data folder with the run's save.
run_one() {
  local pass=$1 name=$2 seed=$3 seconds=$4 save=$5
  local data="$pass/data/$name"
  mkdir -p "$data" "$pass/runs"
  [ "$save" = - ] || cp "$golden/saves/$save" "$data/save.json"
  if ! dotnet "$dll" --headless --autoplay --seed "$seed" --seconds "$seconds" --report \
      --trace "$pass/runs/$name.trace" --data-dir "$data" >"$pass/runs/$name.report.json" 2>"$pass/$name.err" \
      || [ -s "$pass/$name.err" ]; then
    echo "record.sh: run $name failed:" >&2; cat "$pass/$name.err" >&2; return 1
  fi
  # The timing fields (frame times, allocations) differ from run to run; they come last, and the tests leave them out too.
  sed -E -i 's/,"frameMs":.*\}$/}/' "$pass/runs/$name.report.json"
}

# One level's description into $1/levels/level-NNN.json.
describe_one() {
  local pass=$1 level=$2 file
  file=$(printf '%s/levels/level-%03d.json' "$pass" "$level")
  if ! dotnet "$dll" --describe-level "$level" >"$file" 2>"$file.err" || [ -s "$file.err" ]; then
    echo "record.sh: --describe-level $level failed:" >&2; cat "$file.err" >&2; return 1
  fi
  rm "$file.err"
}
export -f run_one describe_one

record() {
  local pass=$1
  mkdir -p "$pass/levels"
  grep -v '^\s*#' "$golden/runs.txt" | grep -v '^\s*$' | sed "s|^|$pass |" | xargs -P "$(nproc)" -L 1 bash -c 'run_one "$@"' _
  seq 1 "$levels" | sed "s|^|$pass |" | xargs -P "$(nproc)" -L 1 bash -c 'describe_one "$@"' _
  rm -rf "$pass/data" "$pass"/*.err
}

record "$work/first"
record "$work/second"
if ! diff -r "$work/first" "$work/second" >"$work/diff"; then
  echo "record.sh: two recordings of the same build differ, so nothing was replaced:" >&2
  head -20 "$work/diff" >&2
  exit 1
fi

rm -rf "$golden/runs" "$golden/levels"
cp -r "$work/first/runs" "$work/first/levels" "$golden/"
echo "Recorded $(ls "$golden/runs" | wc -l) run files and $(ls "$golden/levels" | wc -l) level descriptions in $golden."
git status --short -- "$golden" | head -40
