#!/usr/bin/env python3
"""Crash test of the game's saves.

Starts a headless autoplay run, kills it with SIGKILL, starts it again on the same data
directory, many times: first at random moments, then at chosen lines of the commit trace (inside
a purchase, between the wallet's write and the upgrade level's; right after a purchase committed;
inside a level-index write), where the game's settings writer stops on request
(--commit-trace-pause) so the kill lands exactly there.

After every kill the settings store must open (with sqlite3 here, and with the game's own store on
the next start: nothing may be set aside as unreadable), `PRAGMA integrity_check` must be ok, and
the stored level index, balance and upgrade levels must be the state of every transaction the game
committed, or that state with the one transaction in flight applied whole: a purchase changes the
wallet and the upgrade level together or neither. Within a run the level index goes up by exactly
one per commit; across runs it never goes back. A run that ends by itself or logs an error fails.

The game's settings writer logs "intent KEY VALUE" for each write of a transaction before it runs,
then "commit KEY VALUE" for each once the transaction is in the file (--commit-trace). Writes the
game made but the writer had not yet started are not in the trace: a kill may lose those (the
last few milliseconds of play), never anything committed.

usage: tools/kill_test.py [--runs N] [--chosen-rounds R] [--bowline PATH_TO_bowline.dll] [--seed S]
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

LEVEL = "LinearLevelIndex"

# Trace lines at which some runs are killed on purpose: inside a purchase (after the wallet's write,
# before the upgrade level's), right after a purchase committed, and inside a level-index write.
CHOSEN_LINES = ("intent:UpgradeItem", "commit:UpgradeItem", "intent:LinearLevelIndex")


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


def transactions(lines):
    """Groups trace lines into transactions: the writer logs a transaction's intents together, then its commits."""
    txs = []
    current = None
    for kind, key, value in lines:
        if kind == "intent":
            if current is None or current["commits"]:
                current = {"intents": [], "commits": []}
                txs.append(current)
            current["intents"].append((key, value))
        elif current is not None:
            current["commits"].append((key, value))
    return txs


def read_store(path):
    con = sqlite3.connect(path)
    try:
        check = con.execute("PRAGMA integrity_check").fetchone()[0]
        rows = dict(con.execute("SELECT key, value FROM settings").fetchall())
    finally:
        con.close()
    return check, rows


def close(a, b):
    return a is not None and b is not None and abs(float(a) - float(b)) < 1e-3


def check_run(lines, baseline, rows):
    """Problems of one run: the store must hold every committed transaction, and the one in flight wholly or not at all."""
    problems = []
    committed = dict(baseline)
    in_flight = None
    level = baseline.get(LEVEL)
    for tx in transactions(lines):
        if not tx["commits"]:
            in_flight = tx
            continue
        for key, value in tx["intents"]:
            committed[key] = value
            if key == LEVEL:
                start = level if level is not None else 0.0
                if value != start + 1:
                    problems.append(f"level index went from {start:g} to {value:g}")
                level = value
    keys = set(committed) | {k for k, _ in (in_flight["intents"] if in_flight else [])}
    keys = {k for k in keys if k in (LEVEL, "MainWallet") or k.endswith("UpgradeItem")}

    def matches(state):
        return all(close(rows.get(k), state.get(k)) if state.get(k) is not None else rows.get(k) is None for k in keys)

    after = dict(committed)
    if in_flight:
        for key, value in in_flight["intents"]:
            after[key] = value
    if not matches(committed) and not (in_flight and matches(after)):
        diff = {k: (rows.get(k), committed.get(k), after.get(k)) for k in sorted(keys) if not close(rows.get(k), committed.get(k))}
        problems.append(f"stored values are neither the last committed state nor it with the whole transaction in flight "
                        f"(key: stored, committed, with in-flight): {diff}")
    return problems, in_flight


def purchase_in(tx):
    """True when a transaction holds a purchase: the wallet and an upgrade level together."""
    keys = [k for k, _ in tx["intents"]]
    return "MainWallet" in keys and any(k.endswith("UpgradeItem") for k in keys)


def wait_for_line(trace, offset, chosen, proc, timeout):
    """Waits until the run writes the chosen trace line (the writer then stops there); False on time-out or exit."""
    kind, suffix = chosen.split(":", 1)
    deadline = time.monotonic() + timeout
    while time.monotonic() < deadline and proc.poll() is None:
        lines, _ = read_trace_lines(trace, offset)
        if any(k == kind and key.endswith(suffix) for k, key, _ in lines):
            time.sleep(0.05)
            return True
        time.sleep(0.02)
    return False


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=50)
    ap.add_argument("--bowline", default=None)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--min-seconds", type=float, default=0.5)
    ap.add_argument("--max-seconds", type=float, default=6.0)
    ap.add_argument("--keep", action="store_true", help="keep the data directory")
    ap.add_argument("--chosen-rounds", type=int, default=1,
                    help="after the random kills, this many rounds of kills at each chosen trace line")
    ap.add_argument("--chosen-timeout", type=float, default=180.0)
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
    plan = [None] * args.runs + [c for _ in range(args.chosen_rounds) for c in CHOSEN_LINES]
    for run, chosen in enumerate(plan):
        err_path = os.path.join(data, "stderr.log")
        command = ["dotnet", dll, "--headless", "--autoplay", "--data-dir", data,
                   "--commit-trace", trace, "--seed", str(args.seed + run)]
        if chosen:
            command += ["--commit-trace-pause", chosen]
        reached = True
        with open(err_path, "wb") as err:
            proc = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=err)
            if chosen:
                reached = wait_for_line(trace, offset, chosen, proc, args.chosen_timeout)
            else:
                time.sleep(rng.uniform(args.min_seconds, args.max_seconds))
            exited_early = proc.poll() is not None
            if not exited_early:
                proc.send_signal(signal.SIGKILL)
                kills += 1
            proc.wait()
        with open(err_path, encoding="utf-8", errors="replace") as f:
            errors = [l.strip() for l in f if "[error]" in l or "Unhandled exception" in l]

        problems = []
        if not reached:
            problems.append(f"the run never wrote the chosen line {chosen}")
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
        mid_write += in_flight is not None
        if chosen == "intent:UpgradeItem" and reached and not (in_flight and purchase_in(in_flight)):
            problems.append("killed inside a purchase, but the wallet and the upgrade level were not one transaction")
        level = rows.get(LEVEL)
        if level is not None and last_level is not None and level < last_level:
            problems.append(f"stored level index went back from {last_level} to {level}")
        if level is not None:
            last_level = level
        # What the store holds now is where the next run starts from.
        baseline = {k: float(v) for k, v in rows.items() if isinstance(v, (int, float))}

        status = "ok" if not problems else "FAIL: " + "; ".join(problems)
        note = (f", killed at {chosen}" if chosen else "") + (", killed mid-write" if in_flight else "")
        print(f"run {run + 1:3d}: {len(lines) // 2:3d} writes, level index {rows.get(LEVEL)}, "
              f"balance {rows.get('MainWallet')}{note}: {status}", flush=True)
        failures += bool(problems)

    seconds = time.monotonic() - started
    print(f"{len(plan)} runs ({args.runs} at random, {len(plan) - args.runs} at chosen lines), {kills} killed, {mid_write} killed mid-write, {failures} with problems, "
          f"final level index {last_level}, {seconds:.0f} s, data in {data if args.keep else '(removed)'}")
    if not args.keep and not failures:
        shutil.rmtree(data, ignore_errors=True)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
