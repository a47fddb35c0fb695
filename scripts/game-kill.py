#!/usr/bin/env python3
"""The game in play against SIGKILL: rounds of real play killed at a random moment.

Usage: xvfb-run -a scripts/game-kill.py GAME_DLL WORKDIR [--rounds N] [--modes single,double]
       [--seed S] [--latest SECONDS]

Each mode plays on a fresh data folder of its own. A round starts the game there with a script
that continues the saved game (or starts a new one: after a game ended, or once it is long) and
plays moves (single-player: the human's moves from a list, an undo and a hint now and then, the
engine's replies; two-player: a fixed game), and kills it with SIGKILL at a random moment from
the start on. What the run had played is read from its log (a line for every change of the game
in play); the next start (a short scripted run) then turns what the kill left into the saved game,
which is compared with what was played: equal, or short of the one change in flight, or ahead of
the log (the log is written by a thread of its own, so a kill can drop its last lines after the
store took their changes: a saved game that goes on from the last one logged). Anything else
counts as an older position lost, and an empty saved game where one existed as a saved game lost.
Ends with exit code 1 when any round lost more than the change in flight, or a change in flight
that a complete .tmp held.

What the kill left is looked at before the next start: a kill after a write was flushed and
before its renames ended leaves a complete store.json.tmp, beside store.json or where it is
missing. A round whose .tmp is complete (its checksum holds) and holds the change in flight that
the file in place (or, without one, .prev) lacks counts as a change in flight held by .tmp, and
as recovered from .tmp when the next start kept it.

A last run per mode plays without a kill and quits; its log gives the store's write times and the
frame's hand-off times.
"""
import argparse
import hashlib
import json
import os
import random
import re
import shutil
import signal
import subprocess
import sys
import time

START = "rnbqkbnr/pppppppp/8/8/8/8/PPPPPPPP/RNBQKBNR w KQkq - 0 1"

# A two-player game of 48 plies without an end, a promotion or a repetition.
TWO_PLAYER = ("b1c3 d7d5 d2d4 g8f6 c1f4 a7a6 g1f3 c8f5 e2e3 e7e6 f1d3 f5d3 d1d3 h7h6 e1g1 b8c6 "
              "f4e5 f8d6 e5f6 d8f6 a2a3 e8g8 c3e2 e6e5 e3e4 d5e4 d3e4 e5d4 e2d4 f8e8 e4d3 a8d8 "
              "c2c3 d6c5 f1d1 c5d4 c3d4 f6e6 d4d5 c6e5 f3e5 e6e5 a1c1 e8e7 d3b3 b7b6 b3e3 e5d6").split()

# The human's moves against the engine (white), tried in turn; one that does not apply is refused
# by the game and the next is tried.
HUMAN = ("e2e4 g1f3 b1c3 f1c4 d2d3 e1g1 c1e3 d1e2 a2a3 h2h3 f1e1 a1d1 b2b4 g2g3 g1h2 f3h4 c3d5 "
         "e3g5 c4b3 e2f3 d1b1 e1f1 h2g1 a3a4").split()

# From the third start on, the start-up screen waits 5 s for an app-open ad (none: ad_mode never).
HOME = ["wait 340", "back", "wait 30", "screen counts 99 99"]
LINE = re.compile(r"game in play: (\d+) positions, (.+?)(, over)?$")


def store_of(folder, name="store.json", checked=False):
    """The store file's entries; None for a file that is missing, or (checked) whose checksum fails."""
    path = os.path.join(folder, name)
    if os.path.islink(path) or not os.path.isfile(path):
        return None if checked else {}
    data = open(path, "rb").read()
    if data.startswith(b"//"):
        line, _, body = data.partition(b"\n")
        if checked and line != b"// sha256 " + hashlib.sha256(body).hexdigest().encode():
            return None
        # The write's generation line, which the checksum covers too (absent in older files).
        data = body.partition(b"\n")[2] if body.startswith(b"// generation ") else body
    try:
        return {k: list(v.values())[0] for k, v in json.loads(data.decode("utf-8")).items()}
    except ValueError:
        if checked:
            return None
        raise


def board_of(entries, mode):
    board = (entries or {}).get("Chess_Board_Archive_" + ("Single" if mode == "single" else "Double"), "")
    return list(reversed(board.split(";"))) if board else []


def held_game(entries, mode):
    """The game a store file holds for the mode: the game in play while one is kept (the next
    start makes it the saved game), else the saved game."""
    entries = entries or {}
    if entries.get("In_Play_Mode") == (0 if mode == "single" else 1) and "In_Play_Board" in entries:
        board = entries["In_Play_Board"]
        return list(reversed(board.split(";"))) if board else []
    return board_of(entries, mode)


def saved_game(folder, mode):
    return board_of(store_of(folder), mode)


def held_by_tmp(folder, mode, last):
    """The kill fell after a write was flushed and before its renames ended: a complete .tmp holds
    the game played, which the file in place (or, without one, .prev) lacks."""
    tmp = store_of(folder, "store.json.tmp", checked=True)
    if tmp is None or held_game(tmp, mode) != last:
        return False
    in_place = "store.json" if os.path.lexists(os.path.join(folder, "store.json")) else "store.json.prev"
    return held_game(store_of(folder, in_place, checked=True), mode) != last


def played(log_path, before):
    """The game in play after each logged change, from the game the run started on."""
    states, game, over = [], list(before), False
    if os.path.exists(log_path):
        for line in open(log_path, encoding="utf-8", errors="replace"):
            m = LINE.search(line.rstrip("\n"))
            if m:
                n = int(m.group(1))
                game = game[:n - 1] + [m.group(2)]
                over = m.group(3) is not None
                states.append((list(game), over))
    return states


def script(mode, saved, ended, rng):
    lines = list(HOME)
    fresh = not saved or ended or len(saved) > (16 if mode == "single" else len(TWO_PLAYER))
    if mode == "single":
        lines += ["click SingleBtn", "wait 40", "click PlayBtn", "wait 30"] if fresh else \
                 ["click SingleArchiveBtn", "wait 40", "board wait"]
        for move in HUMAN:
            lines += ["board click %s %s" % (move[:2], move[2:]), "board wait"]
            r = rng.random()
            if r < 0.08:
                lines += ["click UndoBtn", "wait 20", "board wait"]
            elif r < 0.14:
                lines += ["click HintBtn", "wait 60", "board wait"]
    else:
        lines += ["click DoubleBtn", "wait 40"] if fresh else ["click DoubleArchiveBtn", "wait 40", "board wait"]
        start = 0 if fresh else len(saved) - 1
        for move in TWO_PLAYER[start:]:
            lines += ["board click %s %s" % (move[:2], move[2:]), "board wait"]
    return lines + ["wait 216000"]


def run_game(game, data, lines, path, env, kill_after=None):
    with open(path, "w") as f:
        f.write("\n".join(lines) + "\n")
    args = ["dotnet", game, "--data", data, "--script", path, "--size", "960x540"]
    with open(path + ".out", "w") as out:
        p = subprocess.Popen(args, stdout=out, stderr=subprocess.STDOUT, env=env)
        if kill_after is None:
            return p.wait(timeout=600)
        try:
            p.wait(timeout=kill_after)
        except subprocess.TimeoutExpired:
            p.send_signal(signal.SIGKILL)
        return p.wait()


def rounds(game, work, mode, count, rng, latest, env, verbose):
    data = os.path.join(work, mode)
    os.makedirs(data)
    with open(os.path.join(data, "store.json"), "w") as f:
        f.write('{"First_Guide":{"int":1}}')
    saved, ended = [], False
    result = dict(rounds=count, in_play=0, exact=0, in_flight=0, plies_lost=0, most=0, games_lost=0, older_lost=0, left=0,
                  tmp_held=0, tmp_recovered=0, log_behind=0)
    for r in range(count):
        at = rng.uniform(1.0, latest)
        run_game(game, data, script(mode, saved, ended, rng), os.path.join(work, "%s-%d.txt" % (mode, r)), env, kill_after=at)
        states = played(os.path.join(data, "debug.log"), saved)
        last = states[-1][0] if states else saved
        before = states[-2][0] if len(states) > 1 else saved
        held = bool(states) and held_by_tmp(data, mode, last)
        run_game(game, data, ["wait 10", "quit"], os.path.join(work, "%s-next.txt" % mode), env)
        now = saved_game(data, mode)
        if states:
            result["in_play"] += 1
        if held:
            result["tmp_held"] += 1
            if now == last:
                result["tmp_recovered"] += 1
            else:
                print("  %s round %d (kill at %.1f s): a complete .tmp held the change in flight; not recovered" % (mode, r, at))
        if now == last:
            result["exact"] += 1
        elif now == before:
            # Short of the last change: the positions played that the saved game lacks (none for
            # an undo or a new game in flight, one for a move).
            result["in_flight"] += 1
            same = 0
            while same < min(len(now), len(last)) and now[same] == last[same]:
                same += 1
            lost = len(last) - same
            result["plies_lost"] += lost
            result["most"] = max(result["most"], lost)
        elif len(now) > len(last) and now[:len(last)] == last:
            # The log is written by a thread of its own: a kill can drop its last lines after the
            # store took their changes. The saved game goes on from the last one logged: none lost.
            result["log_behind"] += 1
            if verbose:
                print("  %s round %d (kill at %.1f s): saved %d positions, %d logged: the kill dropped the log's last lines"
                      % (mode, r, at, len(now), len(last)))
        elif not now and (last or before):
            result["games_lost"] += 1
            print("  %s round %d (kill at %.1f s): the saved game is gone (%d positions played)" % (mode, r, at, len(last)))
        else:
            result["older_lost"] += 1
            print("  %s round %d (kill at %.1f s): saved %d positions, played %d" % (mode, r, at, len(now), len(last)))
        if verbose:
            print("  %s round %d: killed at %.1f s, %d changes logged, saved %d positions (played %d)"
                  % (mode, r, at, len(states), len(now), len(last)))
        saved = now
        ended = bool(states) and states[-1][1] and now == last
    return result


def measure(game, work, mode, env):
    data = os.path.join(work, mode + "-measure")
    os.makedirs(data)
    with open(os.path.join(data, "store.json"), "w") as f:
        f.write('{"First_Guide":{"int":1}}')
    lines = script(mode, [], False, random.Random(1))[:-1] + ["wait 60", "quit"]
    run_game(game, data, lines, os.path.join(work, mode + "-measure.txt"), env)
    for line in open(os.path.join(data, "debug.log"), encoding="utf-8"):
        if "store: " in line and "writes" in line:
            return line.split("store: ", 1)[1].strip()
    return "(no store figures logged)"


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("game")
    ap.add_argument("work")
    ap.add_argument("--rounds", type=int, default=100)
    ap.add_argument("--modes", default="single,double")
    ap.add_argument("--seed", type=int, default=7)
    ap.add_argument("--latest", type=float, default=24.0, help="the latest kill, in seconds after the start")
    ap.add_argument("--verbose", action="store_true", help="a line for every round")
    a = ap.parse_args()
    shutil.rmtree(a.work, ignore_errors=True)
    os.makedirs(a.work)
    env = dict(os.environ, CHESS_AD_MODE="never")
    failed = False
    for mode in a.modes.split(","):
        started = time.time()
        res = rounds(a.game, a.work, mode, a.rounds, random.Random(a.seed), a.latest, env, a.verbose)
        print("%s: %d SIGKILL rounds (%d with a game in play) in %.0f s: %d kept exactly, %d lost the change in flight "
              "(%d plies, at most %d in a round); saved games lost: %d; older positions lost: %d; "
              "changes in flight held by a complete .tmp: %d, recovered from it: %d; "
              "saved ahead of the log (its last lines dropped by the kill): %d"
              % (mode, res["rounds"], res["in_play"], time.time() - started, res["exact"], res["in_flight"],
                 res["plies_lost"], res["most"], res["games_lost"], res["older_lost"],
                 res["tmp_held"], res["tmp_recovered"], res["log_behind"]))
        print("%s: store while playing: %s" % (mode, measure(a.game, a.work, mode, env)))
        failed |= res["games_lost"] > 0 or res["older_lost"] > 0 or res["most"] > 1 or res["tmp_recovered"] < res["tmp_held"]
    sys.exit(1 if failed else 0)


if __name__ == "__main__":
    main()
