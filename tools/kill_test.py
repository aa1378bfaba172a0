#!/usr/bin/env python3
"""Crash test of the game's saves.

Starts a headless autoplay run, kills it with SIGKILL at a random moment, starts it again on
the same data directory, many times. After every kill the settings store must open (with
sqlite3 here, and with the game's own store on the next start: nothing may be set aside as
unreadable), `PRAGMA integrity_check` must be ok, and the stored level index and balance must
be those of the last write the game committed before it died, or of the one write that was in
flight when it died. Within a run the level index goes up by exactly one per commit, starting
from what the store held; across runs it never goes back. A run that ends by itself (a crash)
or logs an error fails too.

The game writes "intent KEY VALUE" before and "commit KEY VALUE" after each settings write to
the file given by --commit-trace; each run's lines are read on their own.

usage: tools/kill_test.py [--runs N] [--bowline PATH_TO_bowline.dll] [--seed S]
                          [--min-seconds A] [--max-seconds B] [--keep]
"""
import argparse
import glob
import os
import random
import shutil
import signal
import sqlite3
import subprocess
import sys
import tempfile
import time

WATCHED = ("LinearLevelIndex", "MainWallet")
LEVEL = "LinearLevelIndex"


def read_trace_lines(path, offset):
    """The trace lines written since byte `offset`, as (kind, key, value); a line cut by the kill is dropped."""
    lines = []
    if not os.path.exists(path):
        return lines, offset
    with open(path, "rb") as f:
        f.seek(offset)
        data = f.read()
    end = offset + len(data)
    for raw in data.decode("utf-8", "replace").split("\n"):
        parts = raw.split()
        if len(parts) != 3 or parts[0] not in ("intent", "commit"):
            continue
        try:
            lines.append((parts[0], parts[1], float(parts[2])))
        except ValueError:
            continue
    return lines, end


def read_store(path):
    con = sqlite3.connect(path)
    try:
        check = con.execute("PRAGMA integrity_check").fetchone()[0]
        rows = dict(con.execute("SELECT key, value FROM settings").fetchall())
    finally:
        con.close()
    return check, rows


def check_run(lines, baseline, rows):
    """Problems of one run: stored values against the run's commits, and the level index sequence."""
    problems = []
    last_commit = {}
    in_flight = {}
    level = baseline.get(LEVEL)
    for kind, key, value in lines:
        if kind == "intent":
            in_flight[key] = value
            continue
        in_flight.pop(key, None)
        last_commit[key] = value
        if key == LEVEL:
            start = level if level is not None else 0.0
            if value != start + 1:
                problems.append(f"level index went from {start:g} to {value:g}")
            level = value
    for key in WATCHED:
        expected = last_commit.get(key, baseline.get(key))
        allowed = {v for v in (expected, in_flight.get(key)) if v is not None}
        stored = rows.get(key)
        if not allowed:
            if stored is not None:
                problems.append(f"{key}: stored {stored} but the game never wrote it")
            continue
        if stored is None or not any(abs(float(stored) - a) < 1e-3 for a in allowed):
            problems.append(f"{key}: stored {stored}, last committed {expected}, in flight {in_flight.get(key)}")
    return problems, bool(in_flight)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=50)
    ap.add_argument("--bowline", default=None)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--min-seconds", type=float, default=0.5)
    ap.add_argument("--max-seconds", type=float, default=6.0)
    ap.add_argument("--keep", action="store_true", help="keep the data directory")
    args = ap.parse_args()

    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    dll = args.bowline or os.path.join(root, "src/Bowline.Desktop/bin/Release/net10.0/bowline.dll")
    if not os.path.exists(dll):
        subprocess.run(["dotnet", "build", "-c", "Release", os.path.join(root, "src/Bowline.Desktop")], check=True,
                       stdout=subprocess.DEVNULL)
    rng = random.Random(args.seed)
    data = tempfile.mkdtemp(prefix="bowline-kill-")
    trace = os.path.join(data, "commits.trace")
    db = os.path.join(data, "settings.db")
    failures = kills = mid_write = 0
    offset = 0
    baseline = {}
    last_level = None
    started = time.monotonic()
    for run in range(args.runs):
        err_path = os.path.join(data, "stderr.log")
        with open(err_path, "wb") as err:
            proc = subprocess.Popen(["dotnet", dll, "--headless", "--autoplay", "--data-dir", data,
                                     "--commit-trace", trace, "--seed", str(args.seed + run)],
                                    stdout=subprocess.DEVNULL, stderr=err)
            time.sleep(rng.uniform(args.min_seconds, args.max_seconds))
            exited_early = proc.poll() is not None
            if not exited_early:
                proc.send_signal(signal.SIGKILL)
                kills += 1
            proc.wait()
        with open(err_path, encoding="utf-8", errors="replace") as f:
            errors = [l.strip() for l in f if "[error]" in l or "Unhandled exception" in l]

        problems = []
        if exited_early:
            problems.append(f"the game ended by itself with exit code {proc.returncode}")
        problems += [f"logged: {e}" for e in errors[:3]]
        set_aside = glob.glob(db + ".corrupt-*")
        if set_aside:
            problems.append(f"the game set its store aside as unreadable: {set_aside}")

        lines, offset = read_trace_lines(trace, offset)
        rows = {}
        if os.path.exists(db):
            try:
                check, rows = read_store(db)
                if check != "ok":
                    problems.append(f"integrity_check says {check!r}")
            except sqlite3.Error as e:
                problems.append(f"the store does not open: {e}")
        elif lines:
            problems.append("the game wrote settings but there is no store")

        run_problems, in_flight = check_run(lines, baseline, rows)
        problems += run_problems
        mid_write += in_flight
        level = rows.get(LEVEL)
        if level is not None and last_level is not None and level < last_level:
            problems.append(f"stored level index went back from {last_level} to {level}")
        if level is not None:
            last_level = level
        # What the store holds now is where the next run starts from.
        baseline = {k: float(rows[k]) for k in WATCHED if rows.get(k) is not None}

        status = "ok" if not problems else "FAIL: " + "; ".join(problems)
        note = ", killed mid-write" if in_flight else ""
        print(f"run {run + 1:3d}: {len(lines) // 2:3d} writes, level index {rows.get(LEVEL)}, "
              f"balance {rows.get('MainWallet')}{note}: {status}", flush=True)
        failures += bool(problems)

    seconds = time.monotonic() - started
    print(f"{args.runs} runs, {kills} killed, {mid_write} killed mid-write, {failures} with problems, "
          f"final level index {last_level}, {seconds:.0f} s, data in {data if args.keep else '(removed)'}")
    if not args.keep and not failures:
        shutil.rmtree(data, ignore_errors=True)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
