#!/usr/bin/env python3
"""The end of a run while the disk or the error output stops answering, against the real game.

Usage (as root, for the loop mount and fsfreeze):
    xvfb-run -a scripts/stalled-end.py GAME_DLL WORKDIR [--cases frozen,pipe] [--rounds N]
                                       [--hold SECONDS] [--limit SECONDS]

frozen: the data folder on a loop-mounted ext4 of its own; the game is taken into play, the
        filesystem frozen (fsfreeze --freeze), the game sent SIGTERM, and the filesystem thawed
        --hold seconds (30) after the signal.
pipe:   the game's error output is a pipe; its reader stops reading once the game is in play and
        the pipe is filled to the brim, then the game is sent SIGTERM. A run still alive --limit
        seconds (40) after the signal is met by a next start at once; then the pipe is read again,
        and a run alive 10 s after that is killed.

Per round: the time from SIGTERM until the game's own end was done (its main thread gone, the
process a zombie; a thread held in a write to a frozen filesystem keeps the process from being
reaped, and no signal frees it) and until it was reaped, the exit code, whether the data folder's
lock was free when the game's own end was done, the end's lines the run wrote, and what a next
start (a short scripted run on the same folder, after the thaw) found: its exit code, what it said
and the saved game.
"""
import argparse
import fcntl
import json
import os
import select
import shutil
import signal
import subprocess
import sys
import threading
import time

PLAY = ["wait 80", "back", "wait 30", "click SingleBtn", "wait 40", "click PlayBtn", "wait 30",
        "board click e2 e4", "board wait", "board click g1 f3", "board wait"]
WORDS = ("did not", "store: ", "could not", "cannot", "dropped", "ends", "signal", "SIGTERM", "lost", "exit")


def offer(data):
    os.makedirs(data, exist_ok=True)
    with open(os.path.join(data, "store.json"), "w") as f:
        f.write('{"First_Guide":{"int":1}}')


def saved_game(data):
    path = os.path.join(data, "store.json")
    if not os.path.isfile(path):
        return "no store.json"
    text = open(path, encoding="utf-8", errors="replace").read()
    while text.startswith("//"):
        text = text.split("\n", 1)[1] if "\n" in text else ""
    try:
        entries = {k: list(v.values())[0] for k, v in json.loads(text).items()}
    except ValueError:
        return "store.json does not read"
    board = entries.get("Chess_Board_Archive_Single", "")
    return ("%d positions, last %s" % (len(board.split(";")), board.split(";")[0])) if board else "no saved game"


def state(pid):
    try:
        with open("/proc/%d/stat" % pid) as f:
            return f.read().rsplit(")", 1)[1].split()[0]
    except OSError:
        return "gone"


def held_threads(pid):
    """The process's threads in an uninterruptible wait (a write to a frozen filesystem), by name."""
    held = []
    try:
        for task in sorted(os.listdir("/proc/%d/task" % pid), key=int):
            try:
                stat = open("/proc/%d/task/%s/stat" % (pid, task)).read()
                if stat.rsplit(")", 1)[1].split()[0] != "D":
                    continue
                name = open("/proc/%d/task/%s/comm" % (pid, task)).read().strip()
                wchan = open("/proc/%d/task/%s/wchan" % (pid, task)).read().strip()
                what = wchan
                try:
                    call = open("/proc/%d/task/%s/syscall" % (pid, task)).read().split()
                    # write, pwrite64, writev, openat and rename{,at,at2} name their file by a descriptor or a path.
                    number = int(call[0])
                    if number in (1, 18, 20):
                        what = "%s on %s" % ({1: "write", 18: "pwrite", 20: "writev"}[number],
                                             os.path.basename(os.readlink("/proc/%d/fd/%d" % (pid, int(call[1], 16)))))
                    else:
                        what = "system call %d (%s)" % (number, wchan)
                except (OSError, ValueError, IndexError):
                    pass
                held.append("%s%s: %s" % ("main thread " if task == str(pid) else "", name, what))
            except OSError:
                pass
    except OSError:
        pass
    return held


def lock_free(data):
    try:
        fd = os.open(os.path.join(data, "chess.lock"), os.O_RDONLY | os.O_NOFOLLOW)
    except OSError as e:
        return "no lock file (%s)" % e.strerror
    try:
        fcntl.flock(fd, fcntl.LOCK_EX | fcntl.LOCK_NB)
        fcntl.flock(fd, fcntl.LOCK_UN)
        return "free"
    except OSError:
        return "held"
    finally:
        os.close(fd)


def wait_file(path, limit, process):
    started = time.time()
    while not os.path.exists(path) and process.poll() is None and time.time() - started < limit:
        time.sleep(0.1)
    return os.path.exists(path)


def end_lines(text, most=10):
    lines = [l for l in text.splitlines() if any(w in l for w in WORDS)]
    return lines[-most:]


def start(game, data, script_path, lines, stderr, work):
    with open(script_path, "w") as f:
        f.write("\n".join(lines) + "\n")
    out = open(os.path.join(work, os.path.basename(script_path) + ".stdout"), "w")
    return subprocess.Popen(["dotnet", game, "--data", data, "--script", script_path, "--size", "960x540", "--fps", "0"],
                            stdout=out, stderr=stderr, pass_fds=())


def next_start(game, data, work, name):
    path = os.path.join(work, name + "-next.txt")
    with open(path, "w") as f:
        f.write("wait 80\nquit\n")
    try:
        done = subprocess.run(["dotnet", game, "--data", data, "--script", path, "--size", "960x540"],
                              capture_output=True, text=True, timeout=120)
        said = [l for l in (done.stdout + done.stderr).splitlines() if any(w in l for w in ("in use", "store:", "damaged", "[W]", "[E]"))]
        return "exit %d; said: %s; saved game: %s" % (done.returncode, " | ".join(said[:6]) or "(nothing of note)", saved_game(data))
    except subprocess.TimeoutExpired:
        return "did not end within 120 s"


def watch(p, t0, until, on_tick=None):
    """Polls until the process is reaped or `until` passes; returns (own end done at, reaped at, lock at the end)."""
    ended = reaped = None
    while time.time() < until:
        if p.poll() is not None:
            reaped = time.time() - t0
            ended = ended or reaped
            break
        if ended is None and state(p.pid) in ("Z", "X", "gone"):
            ended = time.time() - t0
        if on_tick:
            on_tick(time.time() - t0, ended)
        time.sleep(0.02)
    return ended, reaped


def frozen_round(game, work, r, hold, limit):
    base = os.path.join(work, "frozen-%d" % r)
    os.makedirs(base)
    image, mnt = os.path.join(base, "fs.img"), os.path.join(base, "mnt")
    os.makedirs(mnt)
    subprocess.run(["truncate", "-s", "64M", image], check=True)
    subprocess.run(["mkfs.ext4", "-q", "-F", image], check=True)
    subprocess.run(["mount", "-o", "loop", image, mnt], check=True)
    frozen = False
    p = None
    try:
        data = os.path.join(mnt, "data")
        offer(data)
        ready = os.path.join(base, "ready.png")
        err = open(os.path.join(base, "run.err"), "w")
        p = start(game, data, os.path.join(base, "play.txt"), PLAY + ["screenshot " + ready, "wait 216000"], err, base)
        if not wait_file(ready, 180, p):
            return "the game did not get into play (exit %s)" % p.poll()
        time.sleep(1)
        subprocess.run(["fsfreeze", "--freeze", mnt], check=True)
        frozen = True
        time.sleep(1)
        t0 = time.time()
        p.send_signal(signal.SIGTERM)
        lock = {}

        def tick(elapsed, ended):
            nonlocal frozen
            if ended is not None and "at end" not in lock:
                lock["at end"] = lock_free(data)
            if frozen and elapsed >= hold - 0.5 and "held" not in lock:
                lock["held"] = held_threads(p.pid)
            if frozen and elapsed >= hold:
                subprocess.run(["fsfreeze", "--unfreeze", mnt], check=True)
                frozen = False
                lock["thawed"] = elapsed

        ended, reaped = watch(p, t0, t0 + limit, tick)
        if frozen:
            subprocess.run(["fsfreeze", "--unfreeze", mnt], check=True)
            frozen = False
        if reaped is None:
            p.kill()
            p.wait(timeout=60)
        err.close()
        said = end_lines(open(os.path.join(base, "run.err"), encoding="utf-8", errors="replace").read())
        report = ("SIGTERM with the data folder frozen, thawed at %.1f s: own end done at %s, reaped at %s, exit %s; lock when the end was done: %s\n"
                  % (hold, fmt(ended), fmt(reaped), p.returncode if reaped is not None else "(killed)", lock.get("at end", "-")))
        report += "   threads held in a write just before the thaw: " + (", ".join(lock.get("held", [])) or "none") + "\n"
        report += "   said: " + ("\n         ".join(said) or "(nothing)") + "\n"
        report += "   next start: " + next_start(game, data, base, "frozen")
        return report
    finally:
        if frozen:
            subprocess.run(["fsfreeze", "--unfreeze", mnt])
        if p is not None and p.poll() is None:
            p.kill()
            p.wait(timeout=60)
        subprocess.run(["umount", mnt])


def pipe_round(game, work, r, limit):
    base = os.path.join(work, "pipe-%d" % r)
    data = os.path.join(base, "data")
    offer(data)
    ready = os.path.join(base, "ready.png")
    rd, wr = os.pipe()
    p = start(game, data, os.path.join(base, "play.txt"), PLAY + ["screenshot " + ready, "wait 216000"], wr, base)
    read = bytearray()
    reading = threading.Event()
    reading.set()
    stop = threading.Event()

    def reader():
        while not stop.is_set():
            if not reading.is_set():
                time.sleep(0.02)
                continue
            ready_fds, _, _ = select.select([rd], [], [], 0.05)
            if ready_fds:
                chunk = os.read(rd, 65536)
                if not chunk:
                    return
                read.extend(chunk)

    t = threading.Thread(target=reader, daemon=True)
    t.start()
    try:
        if not wait_file(ready, 180, p):
            return "the game did not get into play (exit %s)" % p.poll()
        time.sleep(1)
        reading.clear()
        time.sleep(0.1)
        before = len(read)
        # The pipe filled to the brim: the game's next write to its error output finds no room.
        os.set_blocking(wr, False)
        filled = 0
        try:
            while True:
                filled += os.write(wr, b"#" * 4096)
        except BlockingIOError:
            pass
        try:
            while True:
                filled += os.write(wr, b"#")
        except BlockingIOError:
            pass
        t0 = time.time()
        p.send_signal(signal.SIGTERM)
        ended, reaped = watch(p, t0, t0 + limit)
        alive = reaped is None
        next_found = next_start(game, data, base, "pipe-while") if alive else None
        reading.set()
        resumed = None
        if alive:
            ended, reaped = watch(p, t0, time.time() + 10)
            resumed = reaped
            if reaped is None:
                p.kill()
                p.wait(timeout=60)
        time.sleep(0.3)
        stop.set()
        t.join(timeout=5)
        text = bytes(read[before:]).replace(b"#", b"").decode("utf-8", "replace")
        said = end_lines(text)
        report = ("SIGTERM with the error output a full pipe nobody reads: own end done at %s, reaped at %s, exit %s\n"
                  % (fmt(ended) if not alive else "(alive at %.0f s)" % limit, fmt(reaped) if not alive else "-",
                     p.returncode if p.returncode is not None and p.returncode >= -64 else p.returncode))
        if alive:
            report += "   still alive %.0f s after the signal; once read again: %s\n" % (
                limit, "ended %.1f s after the signal, exit %s" % (resumed, p.returncode) if resumed is not None else "killed 10 s later")
            report += "   a next start while it was alive: " + next_found + "\n"
        report += "   said on the error output after the fill: " + ("\n         ".join(said) or "(nothing)") + "\n"
        log = os.path.join(data, "debug.log")
        if os.path.exists(log):
            report += "   its debug.log's last lines: " + "\n         ".join(end_lines(open(log, encoding="utf-8", errors="replace").read(), 6)) + "\n"
        report += "   next start: " + next_start(game, data, base, "pipe")
        return report
    finally:
        stop.set()
        if p.poll() is None:
            p.kill()
            p.wait(timeout=60)
        os.close(wr)
        os.close(rd)


def fmt(seconds):
    return "-" if seconds is None else "%.2f s" % seconds


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("game")
    ap.add_argument("work")
    ap.add_argument("--cases", default="frozen,pipe")
    ap.add_argument("--rounds", type=int, default=1)
    ap.add_argument("--hold", type=float, default=30.0, help="seconds from SIGTERM to the thaw")
    ap.add_argument("--limit", type=float, default=40.0, help="seconds from SIGTERM a run may take before it is met as hung")
    a = ap.parse_args()
    if os.geteuid() != 0 and "frozen" in a.cases:
        sys.exit("the frozen case needs root (a loop mount and fsfreeze)")
    shutil.rmtree(a.work, ignore_errors=True)
    os.makedirs(a.work)
    game = os.path.abspath(a.game)
    for case in a.cases.split(","):
        for r in range(a.rounds):
            if case == "frozen":
                print(frozen_round(game, a.work, r, a.hold, max(a.limit, a.hold + 30)), flush=True)
            elif case == "pipe":
                print(pipe_round(game, a.work, r, a.limit), flush=True)
            else:
                sys.exit("no such case: " + case)


if __name__ == "__main__":
    main()
