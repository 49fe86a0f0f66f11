#!/usr/bin/env bash
# Kill loop for the saves: plays a new player's walkthrough (setup, stage 1 won, the shop, a miss, the
# lives advert) in a window under Xvfb, SIGKILLs the game at a random moment, then checks what it left:
# the store passes SQLite's integrity check, the player record reads, a won stage's grants are all there
# (its cup with the progress, the gold and the cues and tables the cups unlock), and the next start
# (headless) comes up on the same player without setting anything aside.
#
# usage: tools/killloop.sh [ROUNDS=50] [SEED=1]      (DISPLAY defaults to :61; Xvfb is started there
#        when nothing answers; GAME=path/to/Baize overrides the built game)
set -u
ROUNDS=${1:-50}
SEED=${2:-1}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
GAME=${GAME:-$ROOT/src/Baize.App/bin/Release/net10.0/Baize}
export DISPLAY=${DISPLAY:-:61}
# Software rendering takes every core per game by default; a few each leave room for the others.
export LP_NUM_THREADS=${LP_NUM_THREADS:-2}
WORK=$(mktemp -d /tmp/baize-killloop.XXXXXX)
RANDOM=$SEED

[ -x "$GAME" ] || { echo "killloop: build the game first: dotnet build -c Release src/Baize.App"; exit 2; }
if ! xdpyinfo >/dev/null 2>&1 && ! xset q >/dev/null 2>&1; then
  Xvfb "$DISPLAY" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB=$!
  trap 'kill $XVFB 2>/dev/null' EXIT
  sleep 1
fi

# The walkthrough without its pictures.
grep -v ' shot ' "$ROOT/src/Baize.App/Walkthroughs/new-player-loop.txt" > "$WORK/walk.txt"
LAST=$(grep -o '^at [0-9]*' "$WORK/walk.txt" | awk '{print $2}' | sort -n | tail -1)
SPAN_MS=$(( LAST * 1000 / 60 + 4000 ))   # frames at 60 a second, plus the start-up

check() { # dir -> prints a problem or nothing
  python3 - "$1" "$ROOT/content/Json" <<'PY'
import json, sqlite3, sys, shutil, os, tempfile
d, content = sys.argv[1], sys.argv[2]
tmp = tempfile.mkdtemp()
for f in ("baize.db", "baize.db-wal"):
    if os.path.exists(os.path.join(d, f)): shutil.copy(os.path.join(d, f), tmp)
if not os.path.exists(os.path.join(tmp, "baize.db")):
    print("no store yet"); sys.exit(0)
db = sqlite3.connect(os.path.join(tmp, "baize.db"))
ok = db.execute("PRAGMA integrity_check").fetchone()[0]
if ok != "ok": print("integrity: " + ok); sys.exit(0)
row = db.execute("SELECT value FROM kv WHERE key='PlayerData_1.0'").fetchone()
if row is None: print("no player yet"); sys.exit(0)
p = json.loads(row[0])
cues = json.load(open(os.path.join(content, "L_Cue.json"), encoding="utf-8-sig"))
tables = json.load(open(os.path.join(content, "L_Table.json"), encoding="utf-8-sig"))
cups = p["CupSet"]; n = len(cups)
problems = []
for s in cups:
    if p["NormalStageProgress"] < s: problems.append(f"cup of stage {s} but progress {p['NormalStageProgress']}")
if n and not (p["Gold"] >= 1000 or p["Telescope"] > 0 or p["MainBallTelescope"] > 0 or p["RegretBall"] > 1):
    problems.append(f"{n} cup(s) but no gold ({p['Gold']}) and nothing bought")
for c in cues:
    if c["UnlockCup"] <= n and n > 0 and c["CueID"] not in p["HaveCueSet"]: problems.append(f"{n} cup(s) but cue {c['CueID']} missing")
for t in tables:
    if t["UnlockCup"] <= n and n > 0 and t["TableID"] not in p["HaveTableSet"]: problems.append(f"{n} cup(s) but table {t['TableID']} missing")
print("; ".join(problems) if problems else "ok " + str(p["PlayerID"]) + " progress " + str(p["NormalStageProgress"]) + " cups " + str(n) + " gold " + str(p["Gold"]))
shutil.rmtree(tmp)
PY
}

one_round() { # round -> writes round-N/result: "kill|nokill state|no|bad ... restart ok|bad ..."
  local round=$1 dir=$WORK/round-$1 delay_ms=$2
  mkdir -p "$dir"
  "$GAME" --data-dir "$dir" --window 960x540 --script "$WORK/walk.txt" >"$dir/out.txt" 2>&1 &
  local pid=$! killed=nokill
  sleep "$(awk "BEGIN{print $delay_ms/1000}")"
  kill -9 "$pid" 2>/dev/null && killed=kill
  wait "$pid" 2>/dev/null
  local state before="" after rc aside verdict
  state=$(check "$dir")
  case "$state" in
    ok*) before=$(echo "$state" | awk '{print $2}'); [[ "$state" == *"cups 0"* ]] && verdict=played || verdict=won ;;
    no*) verdict=none ;;
    *) verdict=bad ;;
  esac
  # The next start must come up on the same player, with nothing set aside.
  "$GAME" --headless --frames 200 --data-dir "$dir" >"$dir/restart.txt" 2>&1; rc=$?
  after=$(check "$dir" | awk '/^ok/{print $2}')
  aside=$(ls "$dir" | grep -c 'damaged\|unreadable')
  local restart=ok
  if [ $rc -ne 0 ] || [ "$aside" -ne 0 ] || { [ -n "$before" ] && [ "$before" != "$after" ]; }; then
    restart="bad (exit $rc, set aside $aside, player $before -> $after)"
  fi
  echo "$killed $verdict $restart | kill at ${delay_ms} ms: $state" > "$dir/result"
}

PARALLEL=${PARALLEL:-6}
# How long the walkthrough really lasts with PARALLEL games at once: the kills spread over that span.
echo "killloop: timing $PARALLEL walkthroughs side by side..."
t0=$(date +%s%N)
for i in $(seq 1 "$PARALLEL"); do
  mkdir -p "$WORK/timing-$i"
  "$GAME" --data-dir "$WORK/timing-$i" --window 960x540 --script "$WORK/walk.txt" >/dev/null 2>&1 &
done
wait
SPAN_MS=$(( ($(date +%s%N) - t0) / 1000000 ))
echo "killloop: a walkthrough takes about $((SPAN_MS / 1000)) s; kills fall anywhere in it"
for round in $(seq 1 "$ROUNDS"); do
  one_round "$round" $(( (RANDOM * 32768 + RANDOM) % SPAN_MS + 300 )) &
  while [ "$(jobs -rp | wc -l)" -ge "$PARALLEL" ]; do wait -n; done
  [ $((round % 20)) -eq 0 ] && echo "  $round rounds started..."
done
wait
kills=$(cat "$WORK"/round-*/result | grep -c '^kill ')
wins=$(cat "$WORK"/round-*/result | grep -c '^[a-z]* won ')
none=$(cat "$WORK"/round-*/result | grep -c '^[a-z]* none ')
bad=$(cat "$WORK"/round-*/result | grep -c '^[a-z]* bad ')
restarts_bad=$(cat "$WORK"/round-*/result | grep -c ' bad (exit')
grep -h ' bad ' "$WORK"/round-*/result
echo "killloop: $ROUNDS rounds, $kills SIGKILLs during play, $wins left a won stage, $none before the first save;"
echo "  $bad inconsistent saves (half-applied win, damaged store), $restarts_bad bad restarts (reset, set aside, failed)  ($WORK)"
[ "$bad" -eq 0 ] && [ "$restarts_bad" -eq 0 ]
