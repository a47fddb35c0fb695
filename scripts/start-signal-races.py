#!/usr/bin/env python3
"""Two copies of the game started together on one data folder, both sent SIGTERM during their
start-up, on a machine made busy with one busy loop per core.

Usage: xvfb-run -a scripts/start-signal-races.py GAME_DLL WORKDIR [--rounds 300] [--parallel 10]

Per round both copies get SIGTERM 0.1 to 2.5 s after they were started; each copy's time from its
signal to its exit is taken. Prints the rounds, the slowest copy, the copies over 20 s, the exit
codes seen, and how many said the 5 s line (the signal not taken up) and the 20 s line (the deadline).
"""
import argparse
import os
import random
import shutil
import signal
import subprocess
import sys
import threading
import time

parser = argparse.ArgumentParser()
parser.add_argument("game")
parser.add_argument("work")
parser.add_argument("--rounds", type=int, default=300)
parser.add_argument("--parallel", type=int, default=10)
args = parser.parse_args()
shutil.rmtree(args.work, ignore_errors=True)
os.makedirs(args.work)

busy = [subprocess.Popen(["sh", "-c", "while :; do :; done"]) for _ in range(os.cpu_count() or 1)]
results = []
lock = threading.Lock()


def round_(n):
    folder = os.path.join(args.work, "r%d" % n)
    os.makedirs(folder)
    with open(os.path.join(folder, "store.json"), "w") as f:
        f.write('{"First_Guide":{"int":1}}')
    copies = []
    for c in range(2):
        err = open(os.path.join(args.work, "r%d-%d.err" % (n, c)), "wb")
        copies.append((subprocess.Popen(["dotnet", args.game, "--data", folder, "--size", "480x320"],
                                        stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL, stderr=err), err))
    time.sleep(random.uniform(0.1, 2.5))
    sent = time.monotonic()
    for p, _ in copies:
        try:
            p.send_signal(signal.SIGTERM)
        except ProcessLookupError:
            pass
    for c, (p, err) in enumerate(copies):
        try:
            code = p.wait(60)
        except subprocess.TimeoutExpired:
            p.kill()
            code = "killed at 60 s"
        took = time.monotonic() - sent
        err.close()
        text = open(err.name, encoding="utf-8", errors="replace").read()
        with lock:
            results.append((took, code, "did not close within 5 s" in text, "did not finish closing within" in text, n, c))


try:
    n = 0
    while n < args.rounds:
        batch = [threading.Thread(target=round_, args=(n + i,)) for i in range(min(args.parallel, args.rounds - n))]
        for t in batch:
            t.start()
        for t in batch:
            t.join()
        n += len(batch)
        print("rounds %d, load %.0f" % (n, os.getloadavg()[0]), file=sys.stderr, flush=True)
finally:
    for b in busy:
        b.kill()
        b.wait()

results.sort(reverse=True)
codes = {}
for r in results:
    codes[r[1]] = codes.get(r[1], 0) + 1
print("rounds %d, copies %d" % (args.rounds, len(results)))
print("slowest after the signal: " + ", ".join("%.1f s (exit %s)" % (r[0], r[1]) for r in results[:5]))
print("over 20 s: %d" % sum(1 for r in results if r[0] > 20))
print("exit codes: " + ", ".join("%s: %d" % (k, v) for k, v in sorted(codes.items(), key=str)))
print("said the 5 s line: %d, the 20 s line: %d" % (sum(1 for r in results if r[2]), sum(1 for r in results if r[3])))
