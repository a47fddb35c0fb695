#!/usr/bin/env python3
"""How the engine's threads wait: nodes, processor time and sched_yield calls of a timed search
with 1, 2 and 4 threads, this build beside a reference build, in turn under the same load.

  scripts/engine-threads.py [--base CONSOLE_DLL] [--new CONSOLE_DLL] [--threads 1,2,4]
                            [--movetime 3000] [--repeat 3] [--fen FEN]

CONSOLE_DLL is a built EngineConsole.dll; --new defaults to this tree's Release build. Each run
starts the console, sets the thread count, waits for "readyok", then counts the search alone:
`perf stat -e syscalls:sys_enter_sched_yield` attached to the process for the search's span
(perf needs root or a permissive kernel.perf_event_paranoid; without it the calls are not
counted), the process's processor time from /proc, and the nodes the search reports. Medians of
the repeats; "speed-up" is the nodes against the same build's one-thread run.
"""

import argparse
import os
import shutil
import signal
import statistics
import subprocess
import sys
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DEFAULT_NEW = os.path.join(ROOT, "tools/EngineConsole/bin/Release/net10.0/EngineConsole.dll")
TICK = os.sysconf("SC_CLK_TCK")


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK


def read_until(proc, prefix):
    for line in proc.stdout:
        if line.startswith(prefix):
            return line
    raise RuntimeError("the console ended before " + prefix)


def run(dll, threads, movetime, fen, perf):
    proc = subprocess.Popen(["dotnet", dll], stdin=subprocess.PIPE, stdout=subprocess.PIPE,
                            stderr=subprocess.DEVNULL, text=True, bufsize=1)

    def send(line):
        proc.stdin.write(line + "\n")
        proc.stdin.flush()

    send(f"setoption name Threads value {threads}")
    send("isready")
    read_until(proc, "readyok")
    counter = None
    out = f"/tmp/engine-threads-{proc.pid}.txt"
    if perf:
        counter = subprocess.Popen(["perf", "stat", "-x,", "-e", "syscalls:sys_enter_sched_yield",
                                    "-p", str(proc.pid), "-o", out],
                                   stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(0.3)  # perf attaches to every thread before the search starts
    cpu0 = cpu_seconds(proc.pid)
    send("position " + ("startpos" if fen is None else "fen " + fen))
    send(f"go movetime {movetime}")
    nodes = int(read_until(proc, "info nodes").split()[2])
    read_until(proc, "bestmove")
    cpu = cpu_seconds(proc.pid) - cpu0
    yields = None
    if counter is not None:
        counter.send_signal(signal.SIGINT)
        counter.wait()
        with open(out) as f:
            for line in f:
                parts = line.strip().split(",")
                if len(parts) > 2 and parts[2].startswith("syscalls:sys_enter_sched_yield"):
                    yields = int(parts[0]) if parts[0].isdigit() else None
        os.remove(out)
    send("quit")
    proc.wait()
    return nodes, cpu, yields


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--base")
    ap.add_argument("--new", default=DEFAULT_NEW)
    ap.add_argument("--threads", default="1,2,4")
    ap.add_argument("--movetime", type=int, default=3000)
    ap.add_argument("--repeat", type=int, default=3)
    ap.add_argument("--fen")
    args = ap.parse_args()
    perf = shutil.which("perf") is not None
    builds = [("new", args.new)] + ([("base", args.base)] if args.base else [])
    counts = [int(t) for t in args.threads.split(",")]
    results = {(b, t): [] for b, _ in builds for t in counts}
    for _ in range(args.repeat):
        for t in counts:
            for name, dll in builds:
                results[(name, t)].append(run(dll, t, args.movetime, args.fen, perf))
    print(f"go movetime {args.movetime}, median of {args.repeat}" + ("" if perf else " (no perf: yields not counted)"))
    print(f"{'build':5} {'threads':>7} {'nodes':>10} {'speed-up':>8} {'cpu s':>6} {'nodes/cpu s':>11} {'sched_yield':>11}")
    for name, _ in builds:
        one = statistics.median(r[0] for r in results[(name, counts[0])])
        for t in counts:
            rs = results[(name, t)]
            nodes = statistics.median(r[0] for r in rs)
            cpu = statistics.median(r[1] for r in rs)
            ys = [r[2] for r in rs if r[2] is not None]
            y = f"{statistics.median(ys):11.0f}" if ys else f"{'-':>11}"
            print(f"{name:5} {t:7d} {nodes:10.0f} {nodes / one:8.2f} {cpu:6.2f} {nodes / max(cpu, 0.01):11.0f} {y}")


if __name__ == "__main__":
    sys.exit(main())
