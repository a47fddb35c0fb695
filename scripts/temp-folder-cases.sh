#!/usr/bin/env bash
# A scripted run whose TMPDIR cannot take its temporary data folder, against the real game: a
# regular file, a pipe, a link to a pipe, an immutable folder (root: chattr +i), no such folder, a
# path of 5,000 characters, and a usable folder. Prints per case the exit code, the time to the end
# and what the run said on the error output (beyond its log's info lines), and whether a
# chess-run-* folder was left in /tmp.
# Usage: xvfb-run -a scripts/temp-folder-cases.sh GAME_DLL WORKDIR
set -u
GAME=$1; W=$2; rm -rf "$W"; mkdir -p "$W"
for kind in file pipe link-to-pipe immutable missing long folder; do
  case $kind in
    file) t=$W/file; echo x > "$t";;
    pipe) t=$W/pipe; mkfifo "$t";;
    link-to-pipe) mkfifo "$W/target"; t=$W/link; ln -s "$W/target" "$t";;
    immutable) t=$W/immutable; mkdir "$t"; chattr +i "$t" || echo "   (chattr +i failed: not root?)";;
    missing) t=$W/missing;;
    long) t=$W/$(head -c $((5000 - ${#W} - 1)) /dev/zero | tr '\0' 'a');;
    folder) t=$W/folder; mkdir "$t";;
  esac
  before=$(ls -d /tmp/chess-run-* 2>/dev/null | wc -l)
  t0=$(date +%s%N)
  TMPDIR=$t timeout -s KILL 60 dotnet "$GAME" --frames 30 --size 480x320 > "$W/$kind.out" 2> "$W/$kind.err"; rc=$?
  t1=$(date +%s%N)
  [ $kind = immutable ] && chattr -i "$t"
  said=$(grep -v '^\s*$' "$W/$kind.err" | grep -v '^[0-9:.]* \[I\]' | head -3 | cut -c1-220 | tr '\n' '|')
  printf '%-13s exit %-3s %5d ms  left in /tmp: %d  says: %s\n' "$kind" "$rc" $(( (t1 - t0) / 1000000 )) \
    $(( $(ls -d /tmp/chess-run-* 2>/dev/null | wc -l) - before )) "${said:-(nothing)}"
done
