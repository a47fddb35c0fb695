#!/usr/bin/env bash
# Runs whose error output (or, for the report, standard output) is a pipe already full that
# nobody reads (a FIFO held open by a reader that never reads): a start that fails (a FIFO in
# place of Engine.dll in a copy of the built game, --frames 30), a script whose expect fails, Mesa's
# loader telling every step (LIBGL_DEBUG=verbose, --frames 100), fontconfig warning of elements it
# does not know (FONTCONFIG_FILE, --frames 100), and --report with the standard output full. Prints
# each run's exit code and the seconds it took (killed at 90 s: "still running"), and what the
# other output said of the lines dropped.
# Usage: xvfb-run -a scripts/full-pipe-ends.sh GAME_FOLDER WORKDIR
set -u
GAME=$1; W=$2; rm -rf "$W"; mkdir -p "$W"
cp -r "$GAME" "$W/copy"; rm -f "$W/copy/Engine.dll"; mkfifo "$W/copy/Engine.dll"
printf '%s\n' "wait 60" "store expect No_Such_Key 12345" "quit" > "$W/expect.txt"
cat > "$W/warns.conf" <<'XML'
<?xml version="1.0"?>
<!DOCTYPE fontconfig SYSTEM "fonts.dtd">
<fontconfig>
  <include ignore_missing="yes">/etc/fonts/fonts.conf</include>
  <unknown-element/>
  <another-unknown/>
</fontconfig>
XML
run() {  # NAME, the full output (1 or 2), then the game's arguments
  local name=$1 full=$2; shift 2
  python3 - "$W" "$name" "$full" "$@" <<'PY'
import os, re, subprocess, sys, time
w, name, full, args = sys.argv[1], sys.argv[2], sys.argv[3], sys.argv[4:]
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
pipe = os.open(fifo, os.O_WRONLY)
os.close(fill)
other_path = os.path.join(w, name + ".other")
other = os.open(other_path, os.O_WRONLY | os.O_CREAT | os.O_TRUNC, 0o644)
data = os.path.join(w, name + ".data")
start = time.monotonic()
out, err = (pipe, other) if full == "1" else (other, pipe)
p = subprocess.Popen(["dotnet"] + args + ["--data", data], stdin=subprocess.DEVNULL, stdout=out, stderr=err)
os.close(pipe); os.close(other)
try:
    code = p.wait(90)
    said = open(other_path, errors="replace").read()
    dropped = re.findall(r"\(\d+ lines? (?:was|were) dropped: [a-z ]+ did not take (?:it|them) in time\)", said)
    print("%-14s exit %d after %.1f s%s" % (name, code, time.monotonic() - start, ("  " + "; ".join(dropped)) if dropped else ""))
except subprocess.TimeoutExpired:
    print("%-14s still running at 90 s" % name)
    p.kill(); p.wait()
os.close(holder)
PY
}
run failed-start 2 "$W/copy/Chess.dll" --frames 30 --size 960x540
run failed-expect 2 "$GAME/Chess.dll" --script "$W/expect.txt" --size 960x540
LIBGL_DEBUG=verbose run gl-loader 2 "$GAME/Chess.dll" --frames 100 --size 960x540
FONTCONFIG_FILE="$W/warns.conf" run fontconfig 2 "$GAME/Chess.dll" --frames 100 --size 960x540
run report 1 "$GAME/Chess.dll" --frames 100 --report --size 960x540
