#!/usr/bin/env bash
# Plays a published program through what a release must do, and with a second program given,
# checks that both play every level the same (the run lines without their wall time, and the
# state digest of a recorded run). The tests run the game under the JIT; this is for a build they
# do not reach, such as the native one (-p:PublishAot=true).
#
#   build/check-release.sh PROGRAM [REFERENCE_PROGRAM]
#
# CHECK_LEVELS="1 4" plays only those levels (default: 1 to 7, the ladder's round and the next).
#
# Ends with "release check: N passed, N failed" and exits 1 when anything failed.
set -uo pipefail

if [ $# -lt 1 ] || [ $# -gt 2 ]; then
  echo "usage: $0 PROGRAM [REFERENCE_PROGRAM]" >&2
  exit 2
fi
program=$1
reference=${2:-}
for p in "$program" $reference; do
  if [ ! -x "$p" ]; then
    echo "error: '$p' is not a program" >&2
    exit 2
  fi
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
passed=0
failed=0

pass() { passed=$((passed + 1)); }
fail() { failed=$((failed + 1)); echo "FAIL: $*"; }

# expect CODE NAME -- COMMAND...: the command exits with CODE; its output is kept in $work/NAME.
expect() {
  local code=$1 name=$2
  shift 3
  "$@" >"$work/$name" 2>&1
  local got=$?
  if [ "$got" -eq "$code" ]; then pass; else fail "$name: exit $got, expected $code: $(head -c 300 "$work/$name")"; fi
}

# A data folder of its own for each program, so no run reads the player's save.
data=$work/data
ref_data=$work/ref-data

expect 0 version -- "$program" --version
expect 0 help -- "$program" --help
grep -q -- "--autoplay" "$work/help" && pass || fail "help: no --autoplay in $(head -c 200 "$work/help")"
expect 0 validate -- "$program" validate
expect 2 bad-level -- "$program" --headless --level 0 --data-dir "$data"
grep -q "^error: " "$work/bad-level" && pass || fail "bad-level: no error line in $(cat "$work/bad-level")"
expect 0 frames -- "$program" --headless --frames 2 --data-dir "$data"

for level in ${CHECK_LEVELS:-1 2 3 4 5 6 7}; do
  expect 0 "level$level" -- "$program" --headless --autoplay 1 --level "$level" --data-dir "$data"
  grep -q "^run: level $level, completed," "$work/level$level" && pass || fail "level $level: $(tail -1 "$work/level$level")"
  if [ -n "$reference" ]; then
    "$reference" --headless --autoplay 1 --level "$level" --data-dir "$ref_data" >"$work/ref-level$level" 2>&1
    # The wall time is the one field that may differ.
    if diff <(grep '^run:' "$work/level$level" | sed -E 's/, [0-9.]+ s wall time//') \
            <(grep '^run:' "$work/ref-level$level" | sed -E 's/, [0-9.]+ s wall time//') >/dev/null; then
      pass
    else
      fail "level $level differs from the reference: $(grep '^run:' "$work/level$level") / $(grep '^run:' "$work/ref-level$level")"
    fi
  fi
done

# A recorded run plays back to the same state, and a reference program plays the recording the same.
expect 0 record -- "$program" --headless --autoplay 2 --level 3 --record "$work/run.replay" --data-dir "$data"
expect 0 replay -- "$program" --headless --replay "$work/run.replay" --data-dir "$data"
recorded=$(grep -o 'state [0-9a-f]*' "$work/record")
replayed=$(grep -o 'state [0-9a-f]*' "$work/replay")
if [ -n "$recorded" ] && [ "$recorded" = "$replayed" ]; then pass; else fail "replay: '$recorded' recorded, '$replayed' replayed"; fi
# A replay plays back only in the version that recorded it: across builds of one commit.
if [ -n "$reference" ] && [ "$("$reference" --version)" != "$(cat "$work/version")" ]; then
  echo "skipped: the reference is $("$reference" --version), this is $(cat "$work/version"); the recording is not played on it"
elif [ -n "$reference" ]; then
  "$reference" --headless --replay "$work/run.replay" --data-dir "$ref_data" >"$work/ref-replay" 2>&1
  theirs=$(grep -o 'state [0-9a-f]*' "$work/ref-replay")
  if [ "$recorded" = "$theirs" ]; then pass; else fail "replay on the reference: '$theirs', recorded '$recorded'"; fi
fi

# A damaged save file is set aside with a warning, and the run goes on.
mkdir -p "$work/damaged"
printf '{"User_Coins": 12' >"$work/damaged/prefs.json"
expect 0 damaged-save -- "$program" --headless --frames 2 --data-dir "$work/damaged"
ls "$work/damaged" | grep -q -v '^prefs.json$' && pass || fail "damaged save: nothing set aside in $(ls "$work/damaged")"

echo "release check: $passed passed, $failed failed"
[ "$failed" -eq 0 ]
