#!/usr/bin/env python3
"""The console's start and first search, this build beside a reference build, in turn under the
same load: how soon a client's handshake is answered, and how deep and how long its first search
goes against the same search again in the same process.

  scripts/engine-first-search.py [--base CONSOLE_DLL] [--new CONSOLE_DLL] [--repeat 5] [--cases a,b]

CONSOLE_DLL is a built EngineConsole.dll; --new defaults to this tree's Release build. Each case
is a client's first lines; the handshake line ("uciok" or "readyok") is waited for before the
searches, which are sent one after the other, each once the one before has answered:

  movetime50    uci, (uciok), go movetime 50 twice: no "isready" before the first search
  movetime300   uci, (uciok), go movetime 300 twice
  hash          uci, setoption name Hash value 32, isready, (readyok), go depth 12
  threads       uci, setoption name Threads value 1, isready, (readyok), go depth 12
  plain         uci, isready, (readyok), go depth 12: the same without an option
  piped         go movetime 50 twice, sent at the start with nothing before it

Printed per case and build, medians of the repeats: when the handshake was answered (seconds
from the start), then for each search its depth, nodes and the time from its "go" to its
"bestmove".
"""

import argparse
import os
import statistics
import subprocess
import sys
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DEFAULT_NEW = os.path.join(ROOT, "tools/EngineConsole/bin/Release/net10.0/EngineConsole.dll")

CASES = {
    "movetime50": (["uci"], "uciok", ["go movetime 50", "go movetime 50"]),
    "movetime300": (["uci"], "uciok", ["go movetime 300", "go movetime 300"]),
    "hash": (["uci", "setoption name Hash value 32", "isready"], "readyok", ["go depth 12"]),
    "threads": (["uci", "setoption name Threads value 1", "isready"], "readyok", ["go depth 12"]),
    "plain": (["uci", "isready"], "readyok", ["go depth 12"]),
    "piped": ([], None, ["go movetime 50", "go movetime 50"]),
}


def run(dll, case):
    first, handshake, searches = CASES[case]
    start = time.monotonic()
    proc = subprocess.Popen(["dotnet", dll], stdin=subprocess.PIPE, stdout=subprocess.PIPE,
                            stderr=subprocess.DEVNULL, text=True, bufsize=1)

    def send(line):
        proc.stdin.write(line + "\n")
        proc.stdin.flush()

    for line in first:
        send(line)
    ready = None
    if handshake:
        for line in proc.stdout:
            if line.startswith(handshake):
                ready = time.monotonic() - start
                break
    results = []
    for go in searches:
        send("position startpos")
        sent = time.monotonic()
        send(go)
        depth = nodes = 0
        for line in proc.stdout:
            if line.startswith("info depth "):
                depth = int(line.split()[2])
            elif line.startswith("info nodes "):
                nodes = int(line.split()[2])
            elif line.startswith("bestmove"):
                break
        results.append((depth, nodes, time.monotonic() - sent))
    send("quit")
    proc.wait()
    return ready, results


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--base")
    ap.add_argument("--new", default=DEFAULT_NEW)
    ap.add_argument("--repeat", type=int, default=5)
    ap.add_argument("--cases", default=",".join(CASES))
    args = ap.parse_args()
    builds = [("new", args.new)] + ([("base", args.base)] if args.base else [])
    cases = args.cases.split(",")
    results = {(c, b): [] for c in cases for b, _ in builds}
    for _ in range(args.repeat):
        for c in cases:
            for name, dll in builds:
                results[(c, name)].append(run(dll, c))
    print(f"median of {args.repeat}; per search: depth, nodes, seconds from go to bestmove")
    for c in cases:
        for name, _ in builds:
            rs = results[(c, name)]
            readies = [r[0] for r in rs if r[0] is not None]
            ready = f"{statistics.median(readies):5.2f} s" if readies else "   -   "
            searches = []
            for i in range(len(rs[0][1])):
                d = statistics.median(r[1][i][0] for r in rs)
                n = statistics.median(r[1][i][1] for r in rs)
                t = statistics.median(r[1][i][2] for r in rs)
                lo = min(r[1][i][0] for r in rs)
                hi = max(r[1][i][0] for r in rs)
                searches.append(f"depth {d:4.1f} ({lo}-{hi}) {n:9.0f} nodes {t:6.3f} s")
            print(f"{c:12} {name:4} answered {ready} | " + " | ".join(searches))


if __name__ == "__main__":
    sys.exit(main())
