#!/usr/bin/env bash
# A start that hangs reading a pipe nobody writes in place of a resource file, sent SIGTERM:
# per round the seconds from the signal to the end, the exit code and the end's line.
# Usage: xvfb-run -a scripts/start-fifo-signal.sh GAME_DLL WORKDIR [FILE (config.json)] [ROUNDS (5)] [DELAY (2)]
set -u
GAME=$1; W=$2; FILE=${3:-config.json}; ROUNDS=${4:-5}; DELAY=${5:-2}
RES=$(cd "$(dirname "$GAME")" && while [ "$PWD" != / ] && [ ! -d resources ]; do cd ..; done; echo "$PWD/resources")
rm -rf "$W"; mkdir -p "$W"; cp -r "$RES" "$W/res"; rm -f "$W/res/$FILE"; mkfifo "$W/res/$FILE"
for i in $(seq 1 "$ROUNDS"); do
  CHESS_RESOURCES=$W/res dotnet "$GAME" --data "$W/data$i" --size 480x320 > /dev/null 2> "$W/err$i" & P=$!
  sleep "$DELAY"
  t0=$(date +%s%N); kill -TERM $P; wait $P; rc=$?; t1=$(date +%s%N)
  printf 'round %d: exit %d after %d ms; %s\n' "$i" "$rc" $(( (t1 - t0) / 1000000 )) \
    "$(grep -o 'did not close within[^:]*' "$W/err$i" | head -1)"
done
