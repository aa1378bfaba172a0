#!/usr/bin/env python3
"""Crash test of the game's saves.

Starts a headless autoplay run, kills it with SIGKILL at a random moment, and checks the
settings store after every kill: it opens, `PRAGMA integrity_check` is ok, and the stored
level index and balance are those of the last write the game committed before it died (or
the one write that was in flight). The level index must never skip or go back.

usage: tools/kill_test.py [--runs N] [--bowline PATH_TO_bowline.dll] [--seed S]
"""
import argparse
import os
import random
import signal
import sqlite3
import subprocess
import sys
import tempfile
import time

WATCHED = ("LinearLevelIndex", "MainWallet")


def read_trace(path):
    """Last committed value and in-flight value per key, from the trace lines."""
    committed, pending, history = {}, {}, []
    if not os.path.exists(path):
        return committed, pending, history
    with open(path, encoding="utf-8") as f:
        for line in f:
            parts = line.split()
            if len(parts) != 3:
                continue  # a line cut by the kill
            kind, key, value = parts[0], parts[1], float(parts[2])
            if kind == "intent":
                pending[key] = value
            elif kind == "commit":
                committed[key] = value
                pending.pop(key, None)
                if key == "LinearLevelIndex":
                    history.append(value)
    return committed, pending, history


def read_store(path):
    con = sqlite3.connect(path)
    try:
        check = con.execute("PRAGMA integrity_check").fetchone()[0]
        rows = dict(con.execute("SELECT key, value FROM settings").fetchall())
    finally:
        con.close()
    return check, rows


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=50)
    ap.add_argument("--bowline", default=None)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--min-seconds", type=float, default=0.5)
    ap.add_argument("--max-seconds", type=float, default=6.0)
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
    failures = 0
    kills = 0
    for run in range(args.runs):
        proc = subprocess.Popen(["dotnet", dll, "--headless", "--autoplay", "--data-dir", data,
                                 "--commit-trace", trace, "--seed", str(args.seed + run)],
                                stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(rng.uniform(args.min_seconds, args.max_seconds))
        if proc.poll() is None:
            proc.send_signal(signal.SIGKILL)
            kills += 1
        proc.wait()
        if not os.path.exists(db):
            continue
        check, rows = read_store(db)
        committed, pending, history = read_trace(trace)
        problems = []
        if check != "ok":
            problems.append(f"integrity_check says {check!r}")
        for key in WATCHED:
            stored = rows.get(key)
            if key not in committed and key not in pending:
                continue
            allowed = {committed.get(key), pending.get(key)} - {None}
            if stored is None or not any(abs(float(stored) - a) < 1e-3 for a in allowed):
                problems.append(f"{key}: stored {stored}, last committed {committed.get(key)}, in flight {pending.get(key)}")
        for a, b in zip(history, history[1:]):
            if b != a + 1:
                problems.append(f"level index went from {a:g} to {b:g}")
                break
        status = "ok" if not problems else "FAIL: " + "; ".join(problems)
        print(f"run {run + 1:3d}: level index {rows.get('LinearLevelIndex')}, balance {rows.get('MainWallet')}: {status}")
        failures += bool(problems)
    print(f"{args.runs} runs, {kills} killed, {failures} with problems, data in {data}")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
