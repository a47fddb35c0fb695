#!/usr/bin/env python3
"""CPU cost of each screen at rest, from /proc (utime + stime of every thread of the process).

Each case drives the game by a script to one screen, takes a screenshot there (the sign that the
screen is up), and the game is then left alone: after a settling second the process's CPU time is
read over the measuring window. Builds named with --base and --new run side by side on two Xvfb
servers of their own, so both see the same load; each case is repeated and the median kept.

  scripts/idle_bench.py [--base DIR] [--new DIR] [--sizes 1280x720,540x960] [--cases home,game]
                        [--repeat 3] [--seconds 10]
  scripts/idle_bench.py --base DIR --shots [--new DIR]   (do both builds show the same pixels?)

DIR is a built game's output folder (the one holding Chess.dll); --new defaults to this tree's
Release build. Figures are percent of one core.
"""

import argparse
import os
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

# A new user's start: the tour's offer is declined, then the home screen is up.
HOME = ["wait 120", "click NoBtn", "wait 120"]
GAME = HOME + ["click SingleBtn", "wait 60", "click PlayBtn", "wait 120"]

CASES = {
    "home": HOME,
    "game": GAME,
    "setup": HOME + ["click SingleBtn", "wait 120"],
    "settings": HOME + ["screen dialog Setting", "wait 120"],
    "statistics": HOME + ["screen dialog Statistics", "wait 120"],
    "themes": HOME + ["screen dialog Theme", "wait 120"],
    "puzzles": HOME + ["click EndingBtn", "wait 120"],
    "lessons": HOME + ["click TeachBtn", "wait 120"],
    "lesson": HOME + ["click TeachBtn", "wait 40", "click CastleBtn", "wait 40", "click EnterBtn", "wait 240"],
    "tour": HOME + ["click HelpBtn", "wait 240"],
    "tasks": HOME + ["rewards open task", "wait 120"],
    "wheel": HOME + ["rewards open wheel", "wait 120"],
    "calendar": HOME + ["rewards bonus calendar", "rewards open sign", "wait 120"],
    "shop": HOME + ["rewards open shop", "wait 120"],
    "victory": GAME + ["screen dialog Victory", "wait 120"],
    "defeat": GAME + ["screen dialog Defeat", "wait 120"],
    "draw": GAME + ["screen dialog Draw", "wait 120"],
    "leave": GAME + ["screen dialog Back", "wait 120"],
}


def cpu_ticks(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    # utime and stime (fields 14 and 15) cover every thread of the process.
    return int(fields[11]) + int(fields[12])


class Display:
    """An Xvfb server of our own, so two runs start side by side without racing for a number."""

    def __init__(self):
        self.proc = None
        for n in range(140, 400):
            if os.path.exists(f"/tmp/.X{n}-lock") or os.path.exists(f"/tmp/.X11-unix/X{n}"):
                continue
            self.proc = subprocess.Popen(
                ["Xvfb", f":{n}", "-screen", "0", "1920x1080x24", "-noreset", "-nolisten", "tcp"],
                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            for _ in range(100):
                if os.path.exists(f"/tmp/.X11-unix/X{n}"):
                    self.name = f":{n}"
                    return
                if self.proc.poll() is not None:
                    break
                time.sleep(0.05)
            self.stop()
        raise RuntimeError("no Xvfb display could be started")

    def stop(self):
        if self.proc and self.proc.poll() is None:
            self.proc.terminate()
            self.proc.wait()


def start(build, display, size, lines, work):
    marker = os.path.join(work, "ready.png")
    script = os.path.join(work, "script.txt")
    with open(script, "w") as f:
        f.write("\n".join(lines + [f"screenshot {marker}", "wait 3600", "quit"]) + "\n")
    env = dict(os.environ, DISPLAY=display, CHESS_RESOURCES=os.path.join(ROOT, "resources"))
    proc = subprocess.Popen(
        ["dotnet", os.path.join(build, "Chess.dll"), "--script", script, "--size", size],
        env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, cwd=work)
    return proc, marker


def measure(builds, displays, size, lines, seconds):
    """Runs every build at once on one case; percent of a core for each, None where it failed."""
    works = [tempfile.mkdtemp(prefix="idle-bench-") for _ in builds]
    runs = [start(b, d.name, size, lines, w) for b, d, w in zip(builds, displays, works)]
    try:
        deadline = time.time() + 120
        while not all(os.path.exists(m) for _, m in runs):
            if time.time() > deadline or any(p.poll() is not None for p, _ in runs):
                return [None for _ in runs]
            time.sleep(0.1)
        time.sleep(1.5)
        t0 = time.time()
        c0 = [cpu_ticks(p.pid) for p, _ in runs]
        time.sleep(seconds)
        c1 = [cpu_ticks(p.pid) for p, _ in runs]
        dt = time.time() - t0
        hz = os.sysconf("SC_CLK_TCK")
        return [100.0 * (b - a) / hz / dt for a, b in zip(c0, c1)]
    finally:
        for p, _ in runs:
            if p.poll() is None:
                p.send_signal(signal.SIGKILL)
            p.wait()
        for w in works:
            shutil.rmtree(w, ignore_errors=True)


def compare_shots(builds, displays, sizes, cases):
    """Screenshots of each case from both builds at the same scripted frame; True when all are equal."""
    same = True
    for size in sizes:
        for case in cases:
            works = [tempfile.mkdtemp(prefix="idle-shot-") for _ in builds]
            procs = []
            for b, d, w in zip(builds, displays, works):
                script = os.path.join(w, "script.txt")
                with open(script, "w") as f:
                    f.write("\n".join(CASES[case] + ["wait 240", f"screenshot {w}/shot.png", "quit"]) + "\n")
                env = dict(os.environ, DISPLAY=d.name, CHESS_RESOURCES=os.path.join(ROOT, "resources"))
                procs.append(subprocess.Popen(["dotnet", os.path.join(b, "Chess.dll"), "--script", script, "--size", size],
                                              env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, cwd=w))
            for p in procs:
                p.wait()
            shots = [open(os.path.join(w, "shot.png"), "rb").read() if os.path.exists(os.path.join(w, "shot.png")) else None for w in works]
            equal = shots[0] is not None and all(x == shots[0] for x in shots)
            same &= equal
            print(f"{case:<11} {size:<10} {'same' if equal else 'DIFFERENT'}")
            sys.stdout.flush()
            for w in works:
                shutil.rmtree(w, ignore_errors=True)
    return same


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--base", help="the reference build's output folder")
    ap.add_argument("--new", default=os.path.join(ROOT, "src/Chess/bin/Release/net10.0"))
    ap.add_argument("--sizes", default="1280x720,540x960,1920x1080")
    ap.add_argument("--cases", default=",".join(CASES))
    ap.add_argument("--repeat", type=int, default=1)
    ap.add_argument("--seconds", type=float, default=10)
    ap.add_argument("--shots", action="store_true", help="compare screenshots of the builds instead")
    a = ap.parse_args()

    builds = ([a.base] if a.base else []) + [a.new]
    names = (["base"] if a.base else []) + ["new"]
    displays = [Display() for _ in builds]
    try:
        if a.shots:
            sizes = a.sizes.split(",") if a.sizes != ap.get_default("sizes") else ["1280x720", "540x960"]
            cases = a.cases.split(",") if a.cases != ap.get_default("cases") else ["home", "game", "settings", "victory"]
            sys.exit(0 if compare_shots(builds, displays, sizes, cases) else 1)
        print("case        size       " + "  ".join(f"{n:>7}" for n in names) + f"   (% of one core, median of {a.repeat})")
        sys.stdout.flush()
        for size in a.sizes.split(","):
            for case in a.cases.split(","):
                samples = [[] for _ in builds]
                for _ in range(a.repeat):
                    for i, v in enumerate(measure(builds, displays, size, CASES[case], a.seconds)):
                        if v is not None:
                            samples[i].append(v)
                cells = [f"{statistics.median(s):7.1f}" if s else "  fail " for s in samples]
                print(f"{case:<11} {size:<10} " + "  ".join(cells))
                sys.stdout.flush()
    finally:
        for d in displays:
            d.stop()


if __name__ == "__main__":
    main()
