#!/usr/bin/env bash
# The data-folder cases against the real game: two copies on one folder, the close signals, a
# store that cannot be written, store and lock files that are no regular files, links planted in
# the folder, the temporary folder of an unusable one, links to a folder in the place of the data
# files, odd settings and analytics files, a huge analytics log, and two copies started together
# with something odd in the lock file's place (PAIRS pairs of each, 30 by default).
# Usage: xvfb-run -a scripts/data-folder-cases.sh GAME_DLL WORKDIR [SECTIONS]
# SECTIONS: the numbers of the sections to run, e.g. 6,7 (all when not given).
set -u
set -m  # background copies get job control, so SIGINT is not ignored in them
GAME=$1; W=$2; ONLY=${3:-}; rm -rf "$W"; mkdir -p "$W"
section() { [ -z "$ONLY" ] || [[ ",$ONLY," == *",$1,"* ]]; }
game() { dotnet "$GAME" "$@"; }
key() { python3 - "$1" "$2" <<'PY'
import json,sys,os
p=os.path.join(sys.argv[1],"store.json")
if not os.path.isfile(p): print("<no store.json file>"); sys.exit()
t=open(p,encoding="utf-8").read()
while t.startswith("//"): t=t.split("\n",1)[1]
d=json.loads(t); v=d.get(sys.argv[2])
print("<absent>" if v is None else list(v.values())[0])
PY
}
waitfile() { for i in $(seq 1 600); do [ -e "$1" ] && return 0; sleep 0.1; done; return 1; }
offer() { mkdir -p "$1"; echo '{"First_Guide":{"int":1}}' > "$1/store.json"; }
play() { printf '%s\n' "wait 80" "back" "wait 30" "click SingleBtn" "wait 40" "click PlayBtn" "wait 30" "board click e2 e4" "board wait" "$@"; }
# A short run, and one that takes a screenshot where a tip shows.
printf '%s\n' "wait 80" "quit" > $W/q.txt
printf '%s\n' "wait 80" "back" "wait 30" "click SingleBtn" "wait 20" "screenshot $W/damaged-tip.png" "quit" > $W/t.txt

if section 1; then
echo "=== 1. two copies on one data folder"
D=$W/one; offer "$D"
play "wait 400" "board click g1 f3" "board wait" "quit" > $W/a.txt
dotnet "$GAME" --data "$D" --script $W/a.txt --size 960x540 > $W/a.log 2>&1 & A=$!
sleep 3
printf '%s\n' "wait 80" "quit" > $W/b.txt
game --data "$D" --script $W/b.txt --size 960x540 > $W/b.log 2>&1; echo "second copy (scripted): exit $?; says: $(grep -i 'in use' $W/b.log || echo '(nothing)')"
echo "   Splash_Time in the folder now: $(key "$D" Splash_Time)"
timeout 6 dotnet "$GAME" --data "$D" --size 960x540 > $W/c.log 2>&1; echo "third copy (window): exit $?; says: $(grep -i 'in use' $W/c.log || echo '(nothing)')"
echo "   Splash_Time in the folder now: $(key "$D" Splash_Time)"
wait $A; echo "first copy: exit $?"
echo "launch counter Splash_Time in the folder after 3 starts (first copy counted 1): $(key "$D" Splash_Time)"
fi

if section 2; then
echo "=== 2. signals"
for sig in TERM INT HUP; do
  D=$W/sig-$sig; offer "$D"
  play "screenshot $W/ready-$sig.png" "wait 216000" > $W/s.txt
  dotnet "$GAME" --data "$D" --script $W/s.txt --size 960x540 > $W/sig-$sig.log 2>&1 & P=$!
  waitfile $W/ready-$sig.png; sleep 0.5
  t0=$(date +%s%N); kill -$sig $P; wait $P; rc=$?; t1=$(date +%s%N)
  saved=$(key "$D" Chess_Board_Archive_Single)
  echo "SIG$sig mid-game: exit $rc after $(( (t1-t0)/1000000 )) ms; saved game: ${saved:0:40}"
done
D=$W/sig-idle; mkdir -p "$D"
dotnet "$GAME" --data "$D" --size 960x540 > $W/idle.log 2>&1 & P=$!
waitfile "$D/store.json"; sleep 2
t0=$(date +%s%N); kill -TERM $P; wait $P; rc=$?; t1=$(date +%s%N)
echo "SIGTERM to a window run at 60 fps on its first screen: exit $rc after $(( (t1-t0)/1000000 )) ms"
fi

if section 3; then
echo "=== 3. a store that cannot be written"
for name in store.json store.json.tmp; do
  D=$W/block-$name; offer "$D"; [ $name = store.json ] && rm "$D/store.json"; mkdir -p "$D/$name"
  printf '%s\n' "wait 80" "quit" > $W/q.txt
  game --data "$D" --script $W/q.txt --size 960x540 > $W/blk1.log 2>&1; r1=$?
  game --data "$D" --script $W/q.txt --size 960x540 > $W/blk2.log 2>&1; r2=$?
  echo "folder named $name: two runs exit $r1 $r2; Splash_Time $(key "$D" Splash_Time); set aside: $(cd "$D"; ls -d *damaged* 2>/dev/null | tr '\n' ' ')"
done
D=$W/immutable; offer "$D"
printf '%s\n' "wait 80" "quit" > $W/q.txt
game --data "$D" --script $W/q.txt --size 960x540 > /dev/null 2>&1
chattr +i "$D"
printf '%s\n' "wait 80" "back" "wait 30" "click SingleBtn" "wait 20" "screenshot $W/readonly-tip.png" "quit" > $W/r.txt
game --data "$D" --script $W/r.txt --size 960x540 > $W/ro.log 2>&1; rc=$?
chattr -i "$D"
echo "immutable (read-only for root too) folder: exit $rc; Splash_Time stays $(key "$D" Splash_Time); log: $(grep -m1 -o 'store: cannot write.*' $W/ro.log)"
echo "   screenshot: $W/readonly-tip.png"
touch $W/afile
before=$(ls -d /tmp/chess-data-* 2>/dev/null | wc -l)
CHESS_DATA_DIR=$W/afile/data timeout 6 dotnet "$GAME" --size 960x540 > $W/fb.log 2>&1; echo "folder that cannot be made (window run): exit $?; says: $(grep -m1 '\[data\]' $W/fb.log)"
fb=$(grep -m1 -o '/tmp/chess-data-[^ ]*' $W/fb.log)
echo "   its temporary folder ${fb:-?} after the run: $([ -n "$fb" ] && [ -e "$fb" ] && echo 'still there' || echo 'removed'); chess-data-* in /tmp before/after: $before/$(ls -d /tmp/chess-data-* 2>/dev/null | wc -l)"
CHESS_DATA_DIR=$W/afile/data timeout -s TERM 6 dotnet "$GAME" --size 960x540 > $W/fb2.log 2>&1
fb=$(grep -m1 -o '/tmp/chess-data-[^ ]*' $W/fb2.log)
echo "   the same ended by SIGTERM: its temporary folder $([ -n "$fb" ] && [ -e "$fb" ] && echo 'still there' || echo 'removed')"
fi

if section 4; then
echo "=== 4. store and lock files that are no regular files"
printf '%s\n' "wait 80" "back" "wait 30" "click SingleBtn" "wait 20" "screenshot $W/damaged-tip.png" "quit" > $W/t.txt
for name in store.json store.json.prev store.json.tmp; do
  for kind in fifo zero; do
    D=$W/odd-$name-$kind; offer "$D"
    game --data "$D" --script $W/q.txt --size 960x540 > /dev/null 2>&1   # a .prev beside the file
    rm -f "$D/$name"
    if [ $kind = fifo ]; then mkfifo "$D/$name"; else ln -s /dev/zero "$D/$name"; fi
    t0=$(date +%s%N)
    /usr/bin/time -f '%M' -o $W/rss.txt timeout 120 dotnet "$GAME" --data "$D" --script $W/t.txt --size 960x540 > $W/odd.log 2>&1; rc=$?
    t1=$(date +%s%N)
    echo "$name as a $([ $kind = fifo ] && echo FIFO || echo 'link to /dev/zero'): exit $rc after $(( (t1-t0)/1000000 )) ms, peak $(( $(tail -1 $W/rss.txt) / 1024 )) MB; Splash_Time $(key "$D" Splash_Time); set aside: $(cd "$D"; ls -d *damaged* 2>/dev/null | tr '\n' ' ')"
  done
done
echo "   screenshot of the tip: $W/damaged-tip.png"
for kind in folder immutable; do
  D=$W/lock-$kind; offer "$D"
  if [ $kind = folder ]; then mkdir -p "$D/chess.lock/inside"; else touch "$D/chess.lock"; chattr +i "$D/chess.lock"; fi
  play "wait 400" "quit" > $W/a.txt
  dotnet "$GAME" --data "$D" --script $W/a.txt --size 960x540 > $W/la.log 2>&1 & A=$!
  sleep 4
  timeout 20 dotnet "$GAME" --data "$D" --size 960x540 > $W/lb.log 2>&1; rb=$?
  wait $A; ra=$?
  [ $kind = immutable ] && chattr -i "$D/chess.lock"
  echo "chess.lock as a $kind: first copy exit $ra; a second copy (window): exit $rb, says: $(grep -i -m1 'in use' $W/lb.log || echo '(nothing)'); set aside: $(cd "$D"; ls -d *damaged* 2>/dev/null | tr '\n' ' ')"
done
fi

if section 5; then
echo "=== 5. links planted in the data folder"
D=$W/links; offer "$D"; mkdir -p $W/outside; echo kept > $W/outside/analytics.txt
ln -s $W/outside/analytics.txt "$D/analytics.log"; ln -s $W/outside/lock-made-here "$D/chess.lock"
ln -s $W/outside/log-made-here "$D/debug.log"
game --data "$D" --script $W/q.txt --size 960x540 > $W/links.log 2>&1
echo "linked analytics.log: target now \"$(cat $W/outside/analytics.txt)\"; linked chess.lock: target $([ -e $W/outside/lock-made-here ] && echo made || echo 'not made'); linked debug.log: target $([ -e $W/outside/log-made-here ] && echo made || echo 'not made')"
echo "   said: $(grep -o 'Analytics log.*' "$D/debug.log" | head -1); $(grep -o 'The lock file.*' "$D/debug.log" | head -1)"
fi

if section 6; then
echo "=== 6. links to a folder in the place of the data files"
mkdir -p $W/elsewhere/inside; echo kept > $W/elsewhere/inside/file.txt
untouched() { [ "$(cd $W/elsewhere && find . | sort | tr '\n' ' ')" = ". ./inside ./inside/file.txt " ] && echo untouched || echo CHANGED; }
D=$W/lf-lock; offer "$D"; ln -s $W/elsewhere "$D/chess.lock"
timeout -s TERM 14 dotnet "$GAME" --data "$D" --size 960x540 > $W/lfa.log 2>&1 & A=$!
sleep 6
timeout -s TERM 8 dotnet "$GAME" --data "$D" --size 960x540 > $W/lfb.log 2>&1; rb=$?
wait $A; ra=$?
echo "chess.lock a link to a folder, two unscripted copies: first exit $ra, second exit $rb, says: $(grep -i -m1 'in use' $W/lfb.log || echo '(nothing)'); launches counted (Splash_Time): $(key "$D" Splash_Time); chess.lock now: $([ -L "$D/chess.lock" ] && echo 'the link' || echo 'a file'); set aside: $(cd "$D"; ls -d *damaged* 2>/dev/null | tr '\n' ' '); the folder it named: $(untouched)"
for name in store.json store.json.prev store.json.tmp debug.log; do
  D=$W/lf-$name; offer "$D"
  game --data "$D" --script $W/q.txt --size 960x540 > /dev/null 2>&1   # a .prev beside the file
  rm -f "$D/$name"; ln -s $W/elsewhere "$D/$name"
  game --data "$D" --script $W/t.txt --size 960x540 > $W/lf.log 2>&1; r1=$?
  cp "$D/debug.log" $W/lf-first-debug.log 2>/dev/null
  game --data "$D" --script $W/q.txt --size 960x540 > $W/lf2.log 2>&1; r2=$?
  errors=$(grep -c '\[E\]' $W/lf.log)
  echo "$name a link to a folder: two runs exit $r1 $r2; Splash_Time $(key "$D" Splash_Time); .prev $([ -f "$D/store.json.prev" ] && echo kept || echo missing); error lines $errors; the first run's debug.log: $([ -f $W/lf-first-debug.log ] && echo "$(wc -l < $W/lf-first-debug.log) lines" || echo none); set aside: $(cd "$D"; ls -d *damaged* 2>/dev/null | tr '\n' ' '); the folder it named: $(untouched)"
  rm -f $W/lf-first-debug.log
done
fi

if section 7; then
echo "=== 7. settings.json and analytics.log that are no regular files; a huge analytics log"
mkdir -p $W/elsewhere7; echo '{ "developer": true }' > $W/elsewhere7/file.json
# The tip shows on the home screen, once the start-up's offer is closed.
printf '%s\n' "wait 90" "back" "wait 10" "screenshot $W/odd7-tip.png" "wait 30" "quit" > $W/t7.txt
for name in settings.json analytics.log; do
  for kind in fifo device folder link link-folder; do
    D=$W/o7-$name-$kind; offer "$D"
    case $kind in
      fifo) mkfifo "$D/$name";;
      device) mknod "$D/$name" c 1 5 2>/dev/null || ln -s /dev/zero "$D/$name";;
      folder) mkdir -p "$D/$name/inside";;
      link) ln -s $W/elsewhere7/file.json "$D/$name";;
      link-folder) ln -s $W/elsewhere7 "$D/$name";;
    esac
    t0=$(date +%s%N)
    timeout 120 dotnet "$GAME" --data "$D" --script $W/t7.txt --size 960x540 > $W/o7.log 2>&1; rc=$?
    t1=$(date +%s%N)
    [ $kind = link ] && [ $name = settings.json ] && cp $W/odd7-tip.png $W/odd7-settings-link-tip.png
    echo "$name as a $kind: exit $rc after $(( (t1-t0)/1000000 )) ms; now $(stat -c %F "$D/$name" 2>/dev/null || echo missing); set aside: $(cd "$D"; ls -d *damaged* 2>/dev/null | tr '\n' ' '); said: $(grep -m1 -o "\(settings: \|Analytics log\).*" $W/o7.log | cut -c1-150)"
  done
done
echo "   the folder the links named: $(cd $W/elsewhere7 && ls | tr '\n' ' ')($(cat $W/elsewhere7/file.json)); screenshot of the tip (settings.json a link): $W/odd7-settings-link-tip.png"
D=$W/o7-huge; offer "$D"
python3 -c "
import sys
line = '{\"time\":\"2024-03-05T16:07:09.0000000Z\",\"event\":\"PlaySingle\",\"params\":{}}\n'
with open(sys.argv[1], 'w') as f:
    f.write(line * (17 * 1024 * 1024 // len(line) + 1))
" "$D/analytics.log"
before=$(stat -c %s "$D/analytics.log")
game --data "$D" --script $W/q.txt --size 960x540 > /dev/null 2>&1; r1=$?
after1="$(stat -c %s "$D/analytics.log" 2>/dev/null || echo 0) / $(stat -c %s "$D/analytics.prev.log" 2>/dev/null || echo none)"
game --data "$D" --script $W/q.txt --size 960x540 > /dev/null 2>&1; r2=$?
after2="$(stat -c %s "$D/analytics.log" 2>/dev/null || echo 0) / $(stat -c %s "$D/analytics.prev.log" 2>/dev/null || echo none)"
echo "analytics.log of $before bytes: after one run (exit $r1) analytics.log / analytics.prev.log $after1 bytes; after a second (exit $r2) $after2 bytes"
fi

if section 8; then
echo "=== 8. two copies started together, something odd in the lock file's place (${PAIRS:-30} pairs each)"
# A copy that finds the folder in use (or its lock unsettled) says so and, scripted, runs on a temporary folder.
printf '%s\n' "wait 30" "quit" > $W/race.txt
mkdir -p $W/race-elsewhere/inside; echo kept > $W/race-elsewhere/file.txt
for kind in link-folder link-file dangling-link fifo plain-file; do
  both=0; moved=0; codes=""
  for i in $(seq 1 "${PAIRS:-30}"); do
    D=$W/race-$kind; rm -rf "$D"; offer "$D"
    case $kind in
      link-folder) ln -s $W/race-elsewhere/inside "$D/chess.lock";;
      link-file) ln -s $W/race-elsewhere/file.txt "$D/chess.lock";;
      dangling-link) ln -s $W/race-elsewhere/missing "$D/chess.lock";;
      fifo) mkfifo "$D/chess.lock";;
      plain-file) touch "$D/chess.lock";;
    esac
    game --data "$D" --script $W/race.txt --size 480x320 > $W/ra.log 2>&1 & A=$!
    game --data "$D" --script $W/race.txt --size 480x320 > $W/rb.log 2>&1 & B=$!
    wait $A; ra=$?; wait $B; rb=$?
    codes="$codes $ra/$rb"
    # Both ran on the folder when neither moved to a temporary one.
    [ "$(cat $W/ra.log $W/rb.log | grep -c 'this run uses')" = 0 ] && both=$((both + 1))
    # A regular file set aside is a lock file another copy may have held.
    for f in "$D"/chess.lock.damaged-*; do [ -f "$f" ] && [ ! -L "$f" ] && moved=$((moved + 1)); done
  done
  echo "chess.lock as a $kind: both copies ran on the folder in $both of ${PAIRS:-30} pairs; a regular lock file set aside $moved times; exits:$(echo $codes | tr ' ' '\n' | sort | uniq -c | awk '{printf " %s x%s", $2, $1}')"
  echo "   the folder the links named: $(cd $W/race-elsewhere && find . | sort | tr '\n' ' ')($(cat $W/race-elsewhere/file.txt))"
done
fi
