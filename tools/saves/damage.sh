#!/usr/bin/env bash
# Damages a played save in each of the ways below, starts the game headless on it and checks that the
# game goes on (exit 0), that the damaged file is kept byte for byte under a dated name and that the
# player is told. Usage: tools/saves/damage.sh [path to the built Baize executable]
set -u
GAME=${1:-src/Baize.App/bin/Release/net10.0/Baize}
WORK=$(mktemp -d /tmp/baize-damage.XXXXXX)
pass=0; fail=0

fresh() { # a data directory with a played save
  rm -rf "$1"; mkdir -p "$1"
  "$GAME" --headless --frames 200 --data-dir "$1" >/dev/null 2>&1
  sqlite3 "$1/baize.db" "PRAGMA wal_checkpoint(TRUNCATE);" >/dev/null
}

page_size() { sqlite3 "$1" "PRAGMA page_size;"; }

check() { # name dir expect(aside|record)
  local name=$1 dir=$2 expect=$3 before
  before=$(sha256sum "$dir/baize.db" | cut -d' ' -f1)
  "$GAME" --headless --frames 200 --data-dir "$dir" >"$dir/out.txt" 2>&1; local rc=$?
  local ok=1 kept=""
  [ $rc -eq 0 ] || ok=0
  if [ "$expect" = aside ]; then
    kept=$(ls "$dir"/baize.db.damaged-* 2>/dev/null | grep -v -- '-wal$\|-shm$' | head -1)
    [ -n "$kept" ] && [ "$(sha256sum "$kept" | cut -d' ' -f1)" = "$before" ] || ok=0
  else
    kept=$(ls "$dir"/PlayerData_1.0.unreadable-* 2>/dev/null | head -1)
    [ -n "$kept" ] || ok=0
  fi
  grep -q "Save notice:" "$dir"/logs/*.log 2>/dev/null || ok=0
  [ "$(sqlite3 "$dir/baize.db" 'PRAGMA integrity_check;')" = ok ] || ok=0
  if [ $ok -eq 1 ]; then pass=$((pass+1)); echo "ok    $name (exit $rc, kept ${kept##*/})"
  else fail=$((fail+1)); echo "FAIL  $name (exit $rc, kept '${kept##*/}')"; tail -3 "$dir/out.txt"; fi
}

i=0
d=$WORK/probe; fresh "$d"; pages=$(sqlite3 "$d/baize.db" "PRAGMA page_count;")
for page in $(seq 1 "$pages"); do
  d=$WORK/page$page; fresh "$d"; ps=$(page_size "$d/baize.db")
  dd if=/dev/urandom of="$d/baize.db" bs=$ps seek=$((page-1)) count=1 conv=notrunc 2>/dev/null
  check "random bytes over page $page" "$d" aside
done

d=$WORK/index; fresh "$d"; ps=$(page_size "$d/baize.db")
root=$(sqlite3 "$d/baize.db" "SELECT rootpage FROM sqlite_master WHERE name='sqlite_autoindex_kv_1';")
dd if=/dev/zero of="$d/baize.db" bs=$ps seek=$((root-1)) count=1 conv=notrunc 2>/dev/null
check "zeroed key index (page $root)" "$d" aside
sqlite3 "$d/baize.db" "SELECT count(*) FROM kv WHERE key='PlayerData_1.0';" | grep -q 1 && echo "      the records were carried over"

d=$WORK/empty; mkdir -p "$d"; : > "$d/baize.db"; check "0-byte file" "$d" aside
d=$WORK/junk; mkdir -p "$d"; head -c 9000 /dev/urandom > "$d/baize.db"; check "random file" "$d" aside
d=$WORK/schema; mkdir -p "$d"; sqlite3 "$d/baize.db" "CREATE TABLE kv (id INTEGER PRIMARY KEY, blob BLOB, extra TEXT);"
check "kv table of another layout" "$d" aside
d=$WORK/blob; fresh "$d"; sqlite3 "$d/baize.db" "UPDATE kv SET value = CAST(value AS BLOB) WHERE key='PlayerData_1.0';"
check "PlayerData stored as a BLOB" "$d" record
d=$WORK/empty-object; fresh "$d"; sqlite3 "$d/baize.db" "UPDATE kv SET value = '{}' WHERE key='PlayerData_1.0';"
check "PlayerData {}" "$d" record
d=$WORK/truncated; fresh "$d"; sqlite3 "$d/baize.db" "UPDATE kv SET value = substr(value, 1, 40) WHERE key='PlayerData_1.0';"
check "PlayerData cut short" "$d" record
d=$WORK/tail; fresh "$d"; ps=$(page_size "$d/baize.db"); n=$(( $(stat -c %s "$d/baize.db") / ps ))
truncate -s $(( (n-1) * ps )) "$d/baize.db"; check "last page cut off" "$d" aside

# A kill leaves the last writes in the write-ahead log: the damaged file and its log are kept as they were.
leave_wal() { python3 -c "
import sqlite3, os, sys
c = sqlite3.connect(sys.argv[1]); c.execute('PRAGMA wal_autocheckpoint=0')
c.execute(\"UPDATE kv SET value = json_set(value, '$.Gold', 777) WHERE key = 'PlayerData_1.0'\"); c.commit(); os._exit(0)" "$1"; }
d=$WORK/wal-kept; fresh "$d"; ps=$(page_size "$d/baize.db")
root=$(sqlite3 "$d/baize.db" "SELECT rootpage FROM sqlite_master WHERE name='sqlite_autoindex_kv_1';")
leave_wal "$d/baize.db"   # the log holds the record's page, not the key index's
dd if=/dev/urandom of="$d/baize.db" bs=$ps seek=$((root-1)) count=1 conv=notrunc 2>/dev/null
walsum=$(sha256sum "$d/baize.db-wal" | cut -d' ' -f1)
check "damaged page with the last writes still in the log" "$d" aside
kept=$(ls "$d"/baize.db.damaged-*-wal 2>/dev/null | head -1)
if [ -n "$kept" ] && [ "$(sha256sum "$kept" | cut -d' ' -f1)" = "$walsum" ]; then echo "      its log was kept byte for byte"; else fail=$((fail+1)); echo "FAIL  the log was not kept as it was"; fi

d=$WORK/wal-junk; fresh "$d"; leave_wal "$d/baize.db"
dd if=/dev/urandom of="$d/baize.db-wal" bs=1 seek=100 count=200 conv=notrunc 2>/dev/null
"$GAME" --headless --frames 200 --data-dir "$d" >/dev/null 2>&1
if [ $? -eq 0 ] && [ "$(sqlite3 "$d/baize.db" 'PRAGMA integrity_check;')" = ok ] && ! ls "$d" | grep -q damaged; then
  pass=$((pass+1)); echo "ok    damaged log (SQLite drops the frames that fail their checksum; nothing set aside)"
else fail=$((fail+1)); echo "FAIL  damaged log"; fi

echo "damage suite: $pass passed, $fail failed ($WORK)"
[ $fail -eq 0 ]
