#!/usr/bin/env bash
# The store's files as a player or an older release leaves them, against the real game: a backup
# copied back over the file, the release before generations run in between, a generation at the
# top of its range, a data folder with no free inodes, an immutable data folder and an immutable
# store file, store files that cannot be read (as the user nobody, through setpriv: a .tmp or a
# store.json owned by another user; a .tmp over the size bound), a whole .next beside an
# immutable .tmp, a stale .prev at the top of the range, a write that lands after the end
# stopped waiting for it (a frozen ext4, thawed 11 s after SIGTERM), two backups put back in
# turn (beside an earlier release's store.json.newer-prev; then a newer .prev that cannot be
# kept, immutable), the top number in store.json, a .tmp or a .next, and a folder, a link or a
# pipe in a store file's place beside a .tmp that cannot be read (then readable again). Each
# case says what the next start loaded (a marker kept in the store, and the launch counter
# Splash_Time), what was left on disk and the exit codes. Needs root (tmpfs and loop mounts,
# chattr, fsfreeze, setpriv).
# Usage: xvfb-run -a scripts/store-cases.sh GAME_DLL WORKDIR [CASES]
# CASES: the numbers of the cases to run, e.g. 1,3 (all when not given).
set -u
GAME=$1; W=$2; ONLY=${3:-}
for m in "$W"/inodes "$W"/frozen; do mountpoint -q "$m" 2>/dev/null && umount "$m"; done
[ -d "$W" ] && chattr -R -i "$W" 2>/dev/null
rm -rf "$W"; mkdir -p "$W"
section() { [ -z "$ONLY" ] || [[ ",$ONLY," == *",$1,"* ]]; }
game() { dotnet "$GAME" --size 960x540 "$@"; }
# From the third start on, the start-up screen waits 5 s for an app-open ad: none here.
export CHESS_AD_MODE=never
printf '%s\n' "wait 80" "quit" > "$W/q.txt"
# Screenshots every half second for seven seconds: a tip about the store shows on the first
# screen with a toast (after the start-up screen's 5 s from the third start on).
{ for i in $(seq 10 10 140); do echo "wait 30"; echo "screenshot $W/shot-$i.png"; done; echo quit; } > "$W/t.txt"
# shots NAME: the run's screenshots in one picture, NAME.png (or kept as NAME-*.png without montage).
shots() {
  if command -v montage > /dev/null; then
    montage $(for i in $(seq 10 10 140); do echo "$W/shot-$i.png"; done) -tile 4x -geometry 480x270+2+2 "$W/$1.png" && rm -f "$W"/shot-*.png
  else
    for f in "$W"/shot-*.png; do mv "$f" "$W/$1-$(basename "$f" | cut -d- -f2)"; done
  fi
}

# mkstore PATH GENERATION MARKER SPLASH: a store file as this build writes it (GENERATION "none":
# as the release before generations wrote it, the checksum line alone).
mkstore() { python3 - "$@" <<'PY'
import hashlib, json, sys
path, gen, marker, splash = sys.argv[1:5]
# "big:N": a marker of N bytes.
marker = "x" * int(marker[4:]) if marker.startswith("big:") else marker
body = json.dumps({"First_Guide": {"int": 1}, "Marker": {"text": marker}, "Splash_Time": {"int": int(splash)}}, indent=2).encode()
if gen != "none":
    body = ("// generation %s\n" % gen).encode() + body
open(path, "wb").write(b"// sha256 " + hashlib.sha256(body).hexdigest().encode() + b"\n" + body)
PY
}

# what FILE: the marker, the launch count and the generation a store file holds.
what() { python3 - "$1" <<'PY'
import json, os, sys
p = sys.argv[1]
if not os.path.isfile(p):
    print("(none)"); sys.exit()
t = open(p, "rb").read().decode("utf-8", "replace")
gen = "unnumbered"
while t.startswith("//"):
    line, t = t.split("\n", 1)
    if line.startswith("// generation "):
        gen = "gen " + line[len("// generation "):]
try:
    d = json.loads(t)
    print("%s, Splash_Time %s, %s" % (d.get("Marker", {}).get("text", "-"), d.get("Splash_Time", {}).get("int", "-"), gen))
except ValueError:
    print("(not JSON)")
PY
}

files() { for f in store.json store.json.tmp store.json.prev; do echo "     $f: $(what "$1/$f")"; done
  for f in "$1"/store.json.*; do
    case "${f##*/}" in store.json.tmp|store.json.prev|store.json.damaged-*) ;; *) [ -e "$f" ] && echo "     ${f##*/}: $(what "$f")";; esac
  done
  echo "     set aside: $(cd "$1"; ls -d store.json.damaged-* 2>/dev/null | tr '\n' ' ')"; }
# as_nobody CMD...: runs as the user nobody, on the X display of xvfb-run.
as_nobody() { HOME=$W/nobody-home XAUTHORITY=$W/nobody-xauth setpriv --reuid=nobody --regid=nogroup --clear-groups "$@"; }
nobody_setup() {
  mkdir -p "$W/nobody-home"; chown nobody:nogroup "$W/nobody-home"
  [ -n "${XAUTHORITY:-}" ] && cp "$XAUTHORITY" "$W/nobody-xauth"; touch "$W/nobody-xauth"; chown nobody:nogroup "$W/nobody-xauth"
  chmod o+rx "$W"; chown nobody:nogroup "$W/q.txt" "$W/t.txt"
}
said() { grep -h -o "\(store: \|The data folder\).*" "$@" 2>/dev/null | sed 's/^/     said: /' | cut -c1-220 | sort -u; }

if section 1; then
echo "=== 1. a backup copied back: store.json generation 50 over the current one, .prev generation 120 beside it"
D=$W/restored; mkdir -p "$D"
mkstore "$D/store.json" 50 backup-50 50; mkstore "$D/store.json.prev" 120 current-120 120
for run in 1 2; do
  game --data "$D" --script "$W/q.txt" > "$W/r1-$run.log" 2>&1; rc=$?
  echo "   start $run: exit $rc"; files "$D"
  said "$D/debug.log"
done
fi

if section 2; then
echo "=== 2. the release before generations run once: an unnumbered store.json of its session beside a numbered .prev"
D=$W/downgrade; mkdir -p "$D"
mkstore "$D/store.json.prev" 120 this-build-120 120; mkstore "$D/store.json" none older-release-session 121
for run in 1 2; do
  game --data "$D" --script "$W/q.txt" > "$W/r2-$run.log" 2>&1; rc=$?
  echo "   start $run: exit $rc"; files "$D"
  said "$D/debug.log"
done
fi

if section 3; then
echo "=== 3. a generation at the top of its range, checksum valid"
for gen in 9223372036854775807 9223372036854775808 -1 1e5; do
  D=$W/top-$gen; mkdir -p "$D"
  mkstore "$D/store.json" "$gen" top 1
  rcs=""
  for run in 1 2 3; do
    game --data "$D" --script "$W/t.txt" > "$W/r3-$run.log" 2>&1; rcs="$rcs $?"
    [ $run = 1 ] && shots "top-$gen"
  done
  echo "   // generation $gen: three starts exit$rcs"; files "$D"
  said "$D/debug.log" "$W/r3-1.log" | head -6
  echo "     the first start's screens: $W/top-$gen.png"
done
fi

if section 4; then
echo "=== 4. a data folder with no free inodes (a tmpfs of 64)"
M=$W/inodes; mkdir -p "$M"; mount -t tmpfs -o size=8m,nr_inodes=64 tmpfs "$M"
D=$M/data; mkdir -p "$D"; mkstore "$D/store.json" 7 before-the-run 7
i=0; while touch "$M/fill-$i" 2>/dev/null; do i=$((i + 1)); done
echo "   free inodes: $(df --output=iavail "$M" | tail -1 | tr -d ' ')"
game --data "$D" --script "$W/t.txt" > "$W/r4.log" 2>&1; rc=$?
shots inodes
echo "   scripted run: exit $rc"; files "$D"
said "$W/r4.log" "$D/debug.log" | head -8
timeout -s TERM 12 dotnet "$GAME" --data "$D" --size 960x540 > "$W/r4w.log" 2>&1; rc=$?
echo "   window run (timeout's SIGTERM after 12 s: 124 when it was still running then): exit $rc"
said "$W/r4w.log" | head -4
echo "     the scripted run's screens: $W/inodes.png"
umount "$M"
fi

if section 5; then
echo "=== 5. an immutable data folder"
D=$W/immutable; mkdir -p "$D"; mkstore "$D/store.json" 7 before-the-run 7
game --data "$D" --script "$W/q.txt" > /dev/null 2>&1
echo "   a first run, before: $(what "$D/store.json")"
chattr +i "$D"
game --data "$D" --script "$W/t.txt" > "$W/r5.log" 2>&1; rc=$?
shots immutable
chattr -i "$D"
echo "   run on the immutable folder: exit $rc"; files "$D"
said "$W/r5.log" | head -6
echo "     its screens: $W/immutable.png"
fi

if section 6; then
echo "=== 6. an immutable store.json (the folder writable)"
D=$W/immutable-file; mkdir -p "$D"; mkstore "$D/store.json" 7 before-the-run 7
game --data "$D" --script "$W/q.txt" > /dev/null 2>&1
echo "   a first run, before: $(what "$D/store.json")"
chattr +i "$D/store.json"
for run in 1 2; do
  game --data "$D" --script "$W/t.txt" > "$W/r6-$run.log" 2>&1; rc=$?
  [ $run = 1 ] && shots immutable-file
  echo "   run $run on the immutable file: exit $rc"; files "$D"
done
said "$D/debug.log" | head -6
chattr -i "$D/store.json"
game --data "$D" --script "$W/q.txt" > "$W/r6-3.log" 2>&1; rc=$?
echo "   the file replaceable again, the next start: exit $rc"; files "$D"
said "$D/debug.log" | head -4
echo "     the first run's screens: $W/immutable-file.png"
fi

if section 7; then
echo "=== 7. store files that cannot be read"
nobody_setup
D=$W/unreadable-tmp; mkdir -p "$D"; mkstore "$D/store.json" 5 gen-5 5; mkstore "$D/store.json.tmp" 6 gen-6 6
chown -R nobody:nogroup "$D"; chown root:root "$D/store.json.tmp"; chmod 600 "$D/store.json.tmp"
echo "   7a. store.json.tmp (generation 6) owned by root, mode 600, beside store.json 5, the game run as nobody"
as_nobody dotnet "$GAME" --size 960x540 --data "$D" --script "$W/q.txt" > "$W/r7a.log" 2>&1; rc=$?
echo "   start as nobody: exit $rc"; files "$D"; said "$W/r7a.log" | head -6
chown nobody:nogroup "$D/store.json.tmp"
as_nobody dotnet "$GAME" --size 960x540 --data "$D" --script "$W/q.txt" > "$W/r7a2.log" 2>&1; rc=$?
echo "   the rights mended, the next start: exit $rc"; files "$D"

D=$W/unreadable-file; mkdir -p "$D"; mkstore "$D/store.json" 6 gen-6 6; mkstore "$D/store.json.prev" 5 gen-5 5
chown -R nobody:nogroup "$D"; chown root:root "$D/store.json"; chmod 600 "$D/store.json"
echo "   7b. store.json (generation 6) owned by root, mode 600, beside store.json.prev 5, the game run as nobody"
as_nobody dotnet "$GAME" --size 960x540 --data "$D" --script "$W/q.txt" > "$W/r7b.log" 2>&1; rc=$?
echo "   start as nobody: exit $rc"; files "$D"; said "$W/r7b.log" | head -6
chown -R nobody:nogroup "$D"
as_nobody dotnet "$GAME" --size 960x540 --data "$D" --script "$W/q.txt" > "$W/r7b2.log" 2>&1; rc=$?
echo "   the rights mended, the next start: exit $rc"; files "$D"

D=$W/large-tmp; mkdir -p "$D"; mkstore "$D/store.json" 5 gen-5 5; mkstore "$D/store.json.tmp" 6 big:17000000 6
echo "   7c. store.json.tmp (generation 6) of $(stat -c %s "$D/store.json.tmp") bytes (over 16 MiB) beside store.json 5"
game --data "$D" --script "$W/q.txt" > "$W/r7c.log" 2>&1; rc=$?
echo "   start: exit $rc"; files "$D" | cut -c1-120; said "$W/r7c.log" | head -6
fi

if section 8; then
echo "=== 8. a whole .next (generation 7) beside an immutable .tmp (6) and store.json (5)"
D=$W/next; mkdir -p "$D"; mkstore "$D/store.json" 5 gen-5 5; mkstore "$D/store.json.tmp" 6 gen-6 6; mkstore "$D/store.json.next" 7 gen-7 7
chattr +i "$D/store.json.tmp"
for run in 1 2; do
  game --data "$D" --script "$W/q.txt" > "$W/r8-$run.log" 2>&1; rc=$?
  echo "   start $run: exit $rc"; files "$D"; said "$D/debug.log" | head -6
done
chattr -i "$D/store.json.tmp"
fi

if section 9; then
echo "=== 9. a stale .prev at generation 999999999999999999 (the top accepted) beside store.json 5"
D=$W/stale-top; mkdir -p "$D"; mkstore "$D/store.json" 5 gen-5 5; mkstore "$D/store.json.prev" 999999999999999999 top 9
rcs=""
for run in 1 2 3; do game --data "$D" --script "$W/q.txt" > "$W/r9-$run.log" 2>&1; rcs="$rcs $?"; done
echo "   three starts: exit$rcs"; files "$D"; said "$D/debug.log" | head -6
fi

if section 10; then
for hold in 11 30; do
echo "=== 10. a write that outlives the end's wait: ext4 frozen in play, SIGTERM, thawed $hold s later"
M=$W/frozen; mkdir -p "$M"; truncate -s 64M "$W/frozen.img"; mkfs.ext4 -q -F "$W/frozen.img"; mount -o loop "$W/frozen.img" "$M"
D=$M/data; mkdir -p "$D"; printf '{"First_Guide":{"int":1}}' > "$D/store.json"
printf '%s\n' "wait 80" "back" "wait 30" "click SingleBtn" "wait 40" "click PlayBtn" "wait 30" "board click e2 e4" "board wait" "wait 100000" > "$W/play.txt"
dotnet "$GAME" --size 960x540 --data "$D" --script "$W/play.txt" > "$W/r10.log" 2>&1 & pid=$!
sleep 15
fsfreeze --freeze "$M"; t0=$(date +%s.%N); kill -TERM $pid
sleep "$hold"; fsfreeze --unfreeze "$M"
wait $pid; rc=$?; t1=$(date +%s.%N)
echo "   the run: exit $rc, reaped $(python3 -c "print('%.1f' % ($t1 - $t0))") s after SIGTERM"
grep -h -o "\(store: \|The game\).*" "$W/r10.log" | sed 's/^/     said: /' | cut -c1-220 | sort -u | head -8
files "$D"
game --data "$D" --script "$W/q.txt" > "$W/r10-2.log" 2>&1; rc=$?
echo "   the next start: exit $rc, saved game: $(python3 -c '
import json, os, sys
t = open(os.path.join(sys.argv[1], "store.json"), encoding="utf-8", errors="replace").read()
while t.startswith("//"):
    t = t.split("\n", 1)[1]
b = json.loads(t).get("Chess_Board_Archive_Single", {}).get("text", "")
print("%d positions" % len(b.split(";")) if b else "none")' "$D")"
umount "$M"
done
fi

if section 11; then
echo "=== 11. two backups put back in turn: store.json 50 beside .prev 49, backup 10 put back, two starts, backup 5 put back, two starts (an earlier release's store.json.newer-prev beside them)"
D=$W/two-backups; mkdir -p "$D"
mkstore "$D/store.json" 50 gen-50 50; mkstore "$D/store.json.prev" 49 gen-49 49; mkstore "$D/store.json.newer-prev" 30 kept-by-an-earlier-release 30
for backup in 10 5; do
  mkstore "$D/store.json" "$backup" "backup-$backup" "$backup"
  rcs=""
  for run in 1 2; do game --data "$D" --script "$W/q.txt" > "$W/r11-$run.log" 2>&1; rcs="$rcs $?"; done
  echo "   backup $backup put back, two starts: exit$rcs"; files "$D"
  said "$D/debug.prev.log" "$D/debug.log" | grep "kept\|cannot"
done
echo "   11b. backup 5 put back again, the newer .prev made immutable: it cannot be kept"
mkstore "$D/store.json" 5 backup-5 5; chattr +i "$D/store.json.prev"
before=$(cd "$D" && sha1sum store.json*)
game --data "$D" --script "$W/q.txt" > "$W/r11b.log" 2>&1; rc=$?
echo "   start: exit $rc; the store's files $([ "$before" = "$(cd "$D" && sha1sum store.json*)" ] && echo unchanged || echo CHANGED)"
said "$W/r11b.log" | head -3
chattr -i "$D/store.json.prev"
game --data "$D" --script "$W/q.txt" > "$W/r11b-2.log" 2>&1; rc=$?
echo "   made replaceable again, the next start: exit $rc"; files "$D"
fi

if section 12; then
echo "=== 12. the top number, 999999999999999999: in store.json, in a .tmp beside store.json 5, in a .next beside store.json 5"
for where in store.json store.json.tmp store.json.next; do
  D=$W/top-number-$where; mkdir -p "$D"
  if [ "$where" = store.json ]; then mkstore "$D/store.json" 999999999999999999 top 1
  else mkstore "$D/store.json" 5 gen-5 5; mkstore "$D/$where" 999999999999999999 top 1; fi
  rcs=""
  for run in 1 2 3; do game --data "$D" --script "$W/q.txt" > "$W/r12-$run.log" 2>&1; rcs="$rcs $?"; done
  echo "   $where at the top: three starts exit$rcs"; files "$D"
  said "$W/r12-1.log" "$W/r12-3.log" | head -4
done
fi

if section 13; then
echo "=== 13. a folder, a link or a pipe in a store file's place beside a store.json.tmp (generation 6) that cannot be read, store.json 5, the game run as nobody"
nobody_setup
# entries DIR: every store file's name, kind, size and inode, and a regular file's checksum.
entries() { for f in "$1"/store.json*; do
  printf '%s %s %s %s' "${f##*/}" "$(stat -c '%F %s %i' "$f")" "$([ -f "$f" ] && [ ! -L "$f" ] && sha1sum < "$f" | cut -c1-12)"; echo
done; }
for kind in folder link pipe; do
  D=$W/foreign-$kind; mkdir -p "$D"; mkstore "$D/store.json" 5 gen-5 5; mkstore "$D/store.json.tmp" 6 gen-6 6
  case $kind in
    folder) mkdir "$D/store.json.prev"; echo kept > "$D/store.json.prev/inside.txt";;
    link) mkstore "$W/outside-$kind.json" 99 outside 99; ln -s "$W/outside-$kind.json" "$D/store.json.prev";;
    pipe) mkfifo "$D/store.json.next";;
  esac
  chown -R nobody:nogroup "$D"; chown root:root "$D/store.json.tmp"; chmod 600 "$D/store.json.tmp"
  before=$(entries "$D")
  as_nobody dotnet "$GAME" --size 960x540 --data "$D" --script "$W/q.txt" > "$W/r13-$kind.log" 2>&1; rc=$?
  after=$(entries "$D")
  if [ "$before" = "$after" ]; then echo "   $kind: start as nobody: exit $rc; the store's entries unchanged ($(echo "$after" | wc -l) of them)"
  else echo "   $kind: start as nobody: exit $rc; the store's entries CHANGED, before:"; echo "$before" | sed 's/^/       /'; echo "     after:"; echo "$after" | sed 's/^/       /'; fi
  said "$W/r13-$kind.log" | head -4
  chown nobody:nogroup "$D/store.json.tmp"
  as_nobody dotnet "$GAME" --size 960x540 --data "$D" --script "$W/q.txt" > "$W/r13-$kind-2.log" 2>&1; rc=$?
  echo "   the rights mended, the next start: exit $rc"; files "$D"
  [ $kind = link ] && echo "     the file the link named: $(what "$W/outside-$kind.json")"
  [ $kind = folder ] && echo "     the folder set aside holds: $(cat "$D"/store.json.prev.damaged-*/inside.txt 2>/dev/null)"
  said "$W/r13-$kind-2.log" | head -4
done
fi
