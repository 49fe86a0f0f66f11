#!/usr/bin/env bash
# Kill loop for upgrade purchases: starts from the save of tools/saves/upgrades-save.py with 5000000
# gold (enough for every press to buy), opens the upgrade window from the map and presses the four buy
# buttons over and over in a window under Xvfb, SIGKILLs the game at a random moment, then checks what
# it left: the store passes SQLite's integrity check, the player record reads, the gold still held is
# exactly the starting gold less the price of every level the record holds (so no level was saved
# without its gold, nor gold spent without its level), the lives are the life level's cap; and the next
# start (headless) comes up on the same record without setting anything aside.
#
# usage: tools/upgrades-killloop.sh [ROUNDS=40] [SEED=1]   (DISPLAY defaults to :61; Xvfb is started
#        there when nothing answers; GAME=path/to/Baize overrides the built game)
set -u
ROUNDS=${1:-40}
SEED=${2:-1}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
GAME=${GAME:-$ROOT/src/Baize.App/bin/Release/net10.0/Baize}
export DISPLAY=${DISPLAY:-:61}
export LP_NUM_THREADS=${LP_NUM_THREADS:-2}
WORK=$(mktemp -d /tmp/baize-upgrades-killloop.XXXXXX)
START_GOLD=5000000
RANDOM=$SEED

[ -x "$GAME" ] || { echo "upgrades-killloop: build the game first: dotnet build -c Release src/Baize.App"; exit 2; }
if ! xdpyinfo >/dev/null 2>&1 && ! xset q >/dev/null 2>&1; then
  Xvfb "$DISPLAY" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
  XVFB=$!
  trap 'kill $XVFB 2>/dev/null' EXIT
  sleep 1
fi

# The four buy buttons in turn every 8 frames, and the map's upgrades button every 96 frames (the
# loading screen lasts longer on a busy machine; once the window is open that spot is its margin).
{
  f=200
  for i in $(seq 1 15); do
    echo "at $f click 1480 1010"; f=$((f + 64))
    for x in 360 760 1160 1560; do echo "at $f click $x 845"; f=$((f + 8)); done
  done
  echo "at $((f + 30)) quit"
} > "$WORK/walk.txt"
LAST=$(tail -1 "$WORK/walk.txt" | awk '{print $2}')

check() { # dir -> "ok LEVELS GOLD" or a problem
  python3 - "$1" "$START_GOLD" <<'PY'
import json, sqlite3, sys, shutil, os, tempfile
d, start = sys.argv[1], int(sys.argv[2])
tmp = tempfile.mkdtemp()
for f in ("baize.db", "baize.db-wal"):
    if os.path.exists(os.path.join(d, f)): shutil.copy(os.path.join(d, f), tmp)
db = sqlite3.connect(os.path.join(tmp, "baize.db"))
ok = db.execute("PRAGMA integrity_check").fetchone()[0]
if ok != "ok": print("integrity: " + ok); sys.exit(0)
row = db.execute("SELECT value FROM kv WHERE key='PlayerData_1.0'").fetchone()
if row is None: print("no player record"); sys.exit(0)
p = json.loads(row[0])
tele = [5000, 10000, 15000, 20000, 30000, 40000, 50000, 65000, 75000, 85000, 100000, 115000, 130000, 145000, 160000, 180000, 200000, 220000, 240000]
hp = [10000, 15000, 30000, 45000]
item = [5000, 15000, 30000, 50000, 70000, 100000, 130000, 160000]
cost = lambda table, other, lv: sum(table[i] if i < len(table) else other for i in range(lv))
lv = (p.get("Lv_Telescope", 0), p.get("Lv_Hp", 0), p.get("Lv_RegretBall", 0), p.get("Lv_FreeBall", 0))
spent = cost(tele, 260000, lv[0]) + cost(hp, 60000, lv[1]) + cost(item, 200000, lv[2]) + cost(item, 200000, lv[3])
problems = []
if p.get("Gold", 0) != start - spent: problems.append(f"gold {p.get('Gold')} but levels {lv} cost {spent} of {start}")
if p.get("HP", 0) != 7 + lv[1]: problems.append(f"lives {p.get('HP')} at life level {lv[1]}")
print("; ".join(problems) if problems else f"ok {lv[0]}-{lv[1]}-{lv[2]}-{lv[3]} gold {p.get('Gold')}")
shutil.rmtree(tmp)
PY
}

one_round() { # round delay_ms -> writes round-N/result
  local round=$1 dir=$WORK/round-$1 delay_ms=$2
  mkdir -p "$dir"
  python3 "$ROOT/tools/saves/upgrades-save.py" "$dir" "$START_GOLD"
  "$GAME" --data-dir "$dir" --window 960x540 --script "$WORK/walk.txt" >"$dir/out.txt" 2>&1 &
  local pid=$! killed=nokill
  sleep "$(awk "BEGIN{print $delay_ms/1000}")"
  kill -9 "$pid" 2>/dev/null && killed=kill
  wait "$pid" 2>/dev/null
  local state before after rc aside restart=ok verdict
  state=$(check "$dir")
  case "$state" in ok*) verdict=good; before=$(echo "$state" | awk '{print $2, $4}') ;; *) verdict=bad; before="" ;; esac
  "$GAME" --headless --frames 200 --data-dir "$dir" >"$dir/restart.txt" 2>&1; rc=$?
  after=$(check "$dir" | awk '/^ok/{print $2, $4}')
  aside=$(ls "$dir" | grep -c 'damaged\|unreadable')
  if [ $rc -ne 0 ] || [ "$aside" -ne 0 ] || [ "$before" != "$after" ]; then
    restart="bad (exit $rc, set aside $aside, $before -> $after)"
  fi
  echo "$killed $verdict $restart | kill at ${delay_ms} ms: $state" > "$dir/result"
}

PARALLEL=${PARALLEL:-4}
echo "upgrades-killloop: timing $PARALLEL runs side by side..."
t0=$(date +%s%N)
for i in $(seq 1 "$PARALLEL"); do
  python3 "$ROOT/tools/saves/upgrades-save.py" "$WORK/timing-$i" "$START_GOLD"
  "$GAME" --data-dir "$WORK/timing-$i" --window 960x540 --script "$WORK/walk.txt" >/dev/null 2>&1 &
done
wait
SPAN_MS=$(( ($(date +%s%N) - t0) / 1000000 ))
echo "upgrades-killloop: a run takes about $((SPAN_MS / 1000)) s ($LAST frames); kills fall anywhere in it"
check "$WORK/timing-1" | sed 's/^/  an unkilled run ends with: /'
for round in $(seq 1 "$ROUNDS"); do
  one_round "$round" $(( (RANDOM * 32768 + RANDOM) % SPAN_MS + 300 )) &
  while [ "$(jobs -rp | wc -l)" -ge "$PARALLEL" ]; do wait -n; done
done
wait
kills=$(cat "$WORK"/round-*/result | grep -c '^kill ')
bought=$(cat "$WORK"/round-*/result | grep ' good ' | grep -vc ': ok 0-0-0-0 ')
bad=$(cat "$WORK"/round-*/result | grep -c '^[a-z]* bad ')
restarts_bad=$(cat "$WORK"/round-*/result | grep -c ' bad (exit')
grep -h ' bad' "$WORK"/round-*/result
echo "upgrades-killloop: $ROUNDS rounds, $kills SIGKILLs, $bought left some levels bought;"
echo "  $bad saves whose gold and levels disagree (or damaged), $restarts_bad bad restarts  ($WORK)"
[ "$bad" -eq 0 ] && [ "$restarts_bad" -eq 0 ]
