#!/usr/bin/env bash
# Two runs whose error output is a pipe already full that nobody reads (a FIFO held open by a
# reader that never reads): a start that fails (a FIFO in place of Engine.dll in a copy of the
# built game, --frames 30) and a script whose expect fails. Prints each run's exit code and the
# seconds it took (killed at 60 s: "still running").
# Usage: xvfb-run -a scripts/full-pipe-ends.sh GAME_FOLDER WORKDIR
set -u
GAME=$1; W=$2; rm -rf "$W"; mkdir -p "$W"
cp -r "$GAME" "$W/copy"; rm -f "$W/copy/Engine.dll"; mkfifo "$W/copy/Engine.dll"
printf '%s\n' "wait 60" "store expect No_Such_Key 12345" "quit" > "$W/expect.txt"
run() {  # NAME, then the game's arguments
  local name=$1; shift
  python3 - "$W" "$name" "$@" <<'PY'
import os, subprocess, sys, time
w, name, args = sys.argv[1], sys.argv[2], sys.argv[3:]
fifo = os.path.join(w, name + ".pipe")
os.mkfifo(fifo)
holder = os.open(fifo, os.O_RDONLY | os.O_NONBLOCK)       # the reader that never reads
fill = os.open(fifo, os.O_WRONLY | os.O_NONBLOCK)
try:
    while True:
        os.write(fill, b"x" * 4096)
except BlockingIOError:
    pass
try:
    while True:
        os.write(fill, b"x")
except BlockingIOError:
    pass
err = os.open(fifo, os.O_WRONLY)
os.close(fill)
data = os.path.join(w, name + ".data")
start = time.monotonic()
p = subprocess.Popen(["dotnet"] + args + ["--data", data], stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL, stderr=err)
os.close(err)
try:
    code = p.wait(60)
    print("%-14s exit %d after %.1f s" % (name, code, time.monotonic() - start))
except subprocess.TimeoutExpired:
    print("%-14s still running at 60 s" % name)
    p.kill(); p.wait()
os.close(holder)
PY
}
run failed-start "$W/copy/Chess.dll" --frames 30 --size 960x540
run failed-expect "$GAME/Chess.dll" --script "$W/expect.txt" --size 960x540
