#!/usr/bin/env bash
# Kill loop for the stage editor's save: opens stage 1 in the editor (--dev), nudges its yellow ball and
# presses Ctrl+S every few frames, SIGKILLs the game at a random moment once saving has begun, then checks
# that the custom stage list is whole (one JSON list of every stage, stage 1 first): the old file or the
# new one, never half of it.
#
# usage: tools/editor-killsave.sh [ROUNDS=20] [SEED=1]   (DISPLAY defaults to :61; Xvfb is started
#        there when nothing answers; GAME=path/to/Baize overrides the built game)
set -u
ROUNDS=${1:-20}
SEED=${2:-1}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
GAME=${GAME:-$ROOT/src/Baize.App/bin/Release/net10.0/Baize}
export DISPLAY=${DISPLAY:-:61}
export LP_NUM_THREADS=${LP_NUM_THREADS:-2}
WORK=$(mktemp -d /tmp/baize-editor-killsave.XXXXXX)
RANDOM=$SEED

[ -x "$GAME" ] || { echo "editor-killsave: build the game first: dotnet build -c Release src/Baize.App"; exit 2; }
if ! xdpyinfo >/dev/null 2>&1 && ! xset q >/dev/null 2>&1; then
  Xvfb "$DISPLAY" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB=$!
  trap 'kill $XVFB 2>/dev/null' EXIT
  sleep 1
fi

# A player past the first-run setup, then the saving script: the map's Editor button, stage 1, its yellow ball.
grep -v ' shot ' "$ROOT/src/Baize.App/Walkthroughs/first-run.txt" > "$WORK/first.txt"
"$GAME" --data-dir "$WORK/base" --window 1920x1080 --script "$WORK/first.txt" >/dev/null 2>&1
{
  echo "at 210 click 1480 1010"; echo "at 260 click 273 320"; echo "at 300 click 959 396"
  for f in $(seq 310 5 6000); do echo "at $f key Right"; echo "at $((f + 1)) hold LeftControl 3"; echo "at $((f + 2)) key S"; done
  echo "at 6005 quit"
} > "$WORK/save.txt"

whole=0; broken=0
for i in $(seq 1 "$ROUNDS"); do
  rm -rf "$WORK/data" && cp -r "$WORK/base" "$WORK/data"
  "$GAME" --dev --data-dir "$WORK/data" --window 1920x1080 --script "$WORK/save.txt" >/dev/null 2>&1 &
  pid=$!
  for t in $(seq 1 300); do [ -f "$WORK/data/Stages.json" ] && break; sleep 0.1; done
  sleep "$((RANDOM % 3)).$((RANDOM % 10))"
  kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  if out=$(python3 - "$WORK/data/Stages.json" "$ROOT/content/Json/StageConfig/Normal/Stages.json" <<'PY'
import json, sys
saved = json.load(open(sys.argv[1], encoding="utf-8-sig"))
shipped = json.load(open(sys.argv[2], encoding="utf-8-sig"))
assert [s["StageID"] for s in saved] == [s["StageID"] for s in shipped], "the stage ids differ"
yellow = [b for b in saved[0]["BallList"] if b["ID"] == 1][0]["Point"]["X"]
print(f"whole; stage 1's yellow ball at x = {yellow}")
PY
  ); then whole=$((whole + 1)); echo "round $i: $out"; else broken=$((broken + 1)); echo "round $i: BROKEN"; fi
done
echo "rounds=$ROUNDS whole=$whole broken=$broken"
rm -rf "$WORK"
[ "$broken" -eq 0 ]
