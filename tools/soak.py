#!/usr/bin/env python3
"""Soak test: many levels of headless autoplay in one process, with the game's --soak-report.

After every completed level the game collects fully and writes one JSON line: the managed heap,
the world's object and collider counts, tweens, and every pool's fill against its cap. This
script checks that no error was logged, that no pool went over its cap, and that the heap after
a full collection grew less than --max-growth percent between level --from and the last level.

A fresh profile's levels grow by design for a while: the pre-ending road gains a row of blocks
(and their money piles) for each fully completed level until PreEndingRoadDepthMax, which the
autopilot reaches after about 45 levels of play. A heap that follows the level's size is not a
leak, so --warmup N (60 by default) first plays N levels on the same data directory in a
separate process; the measured run then starts with the levels at their full size, and what it
compares is what a long session keeps. --warmup 0 measures a fresh profile; both runs' figures
are printed.

--stats runs the measured process with the game's --stats, whose frame-time statistics must stay
bounded too (the summary's figures are printed).

usage: tools/soak.py [--levels 200] [--from 20] [--warmup 60] [--max-growth 5] [--seed 1] [--stats]
                     [--bowline PATH_TO_bowline.dll]
"""
import argparse
import json
import os
import shutil
import subprocess
import sys
import tempfile
import time


def run_game(dll, data, levels, seed, report, stats=False):
    started = time.monotonic()
    proc = subprocess.run(["dotnet", dll, "--headless", "--autoplay", "--levels", str(levels), "--data-dir", data,
                           "--seed", str(seed), "--soak-report", report] + (["--stats"] if stats else []),
                          stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True)
    seconds = time.monotonic() - started
    lines = [l for l in proc.stdout.splitlines() if l.startswith("{")]
    summary = json.loads(lines[-1]) if lines else {}
    rows = []
    if os.path.exists(report):
        with open(report, encoding="utf-8") as f:
            rows = [json.loads(l) for l in f if l.strip()]
    return proc, summary, rows, seconds


def describe(rows, level):
    r = rows[level - 1]
    return (f"level {level}: heap {r['heapBytesAfterGc'] / 1e6:.3f} MB, {r['objects']} objects, "
            f"{r['colliders']} colliders, {r['tweens']} tweens (cap {r['tweenCapacity']}), "
            f"arrows pooled max {r['arrowsPooledMax']} of cap {r['arrowPoolCap']}, "
            f"{r['notificationItems']} notification items, {r['hudParticles']} HUD particles")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--levels", type=int, default=200)
    ap.add_argument("--from", dest="first", type=int, default=20)
    ap.add_argument("--warmup", type=int, default=60)
    ap.add_argument("--max-growth", type=float, default=5.0)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--stats", action="store_true")
    ap.add_argument("--bowline", default=None)
    args = ap.parse_args()
    if not 1 <= args.first < args.levels:
        ap.error("--from must be at least 1 and below --levels")

    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    dll = args.bowline or os.path.join(root, "src/Bowline.Desktop/bin/Release/net10.0/bowline.dll")
    if not os.path.exists(dll):
        subprocess.run(["dotnet", "build", "-c", "Release", os.path.join(root, "src/Bowline.Desktop")], check=True,
                       stdout=subprocess.DEVNULL)
    data = tempfile.mkdtemp(prefix="bowline-soak-")
    problems = []

    if args.warmup > 0:
        proc, summary, rows, seconds = run_game(dll, data, args.warmup, args.seed, os.path.join(data, "warmup.jsonl"))
        print(f"warm-up: {len(rows)} levels in {seconds:.1f} s, exit {proc.returncode}, "
              f"errors {summary.get('errorsLogged')}")
        if rows:
            print("  " + describe(rows, 1))
            print("  " + describe(rows, len(rows)))
        if proc.returncode != 0 or summary.get("errorsLogged", 1) != 0:
            problems.append(f"warm-up run: exit {proc.returncode}, errors {summary.get('errorsLogged')}")

    proc, summary, rows, seconds = run_game(dll, data, args.levels, args.seed + 1, os.path.join(data, "soak.jsonl"), args.stats)
    print(f"soak: {len(rows)} levels in {seconds:.1f} s ({seconds / max(1, len(rows)):.2f} s a level), "
          f"{summary.get('frames')} frames, exit {proc.returncode}")
    if proc.returncode != 0:
        problems.append(f"the game exited with {proc.returncode}: {proc.stderr.strip().splitlines()[-1:]}")
    errors = summary.get("errorsLogged")
    if args.stats:
        print(f"  --stats: update p50 {summary.get('updateMsP50')} ms, p99 {summary.get('updateMsP99')} ms, "
              f"max {summary.get('updateMsMax')} ms, level build max {summary.get('levelBuildMsMax')} ms")
    print(f"  errors logged {errors}, warnings logged {summary.get('warningsLogged')}, "
          f"level index {summary.get('linearLevelIndex')}, balance {summary.get('balance')}")
    if errors != 0:
        problems.append(f"{errors} error(s) logged: " + "; ".join(l for l in proc.stderr.splitlines() if "[error]" in l)[:500])
    if len(rows) < args.levels:
        problems.append(f"only {len(rows)} of {args.levels} levels reported")
    else:
        a, b = rows[args.first - 1], rows[args.levels - 1]
        growth = 100.0 * (b["heapBytesAfterGc"] - a["heapBytesAfterGc"]) / a["heapBytesAfterGc"]
        print("  " + describe(rows, args.first))
        print("  " + describe(rows, args.levels))
        peak = max(r["heapBytesAfterGc"] for r in rows[args.first - 1:])
        print(f"  heap after full GC, level {args.first} -> {args.levels}: {growth:+.2f} % "
              f"(limit {args.max_growth:g} %), peak {peak / 1e6:.3f} MB")
        if growth >= args.max_growth:
            problems.append(f"heap grew {growth:.2f} % between level {args.first} and level {args.levels}")
    over = [r["level"] for r in rows if r["arrowPoolsOverCap"] > 0 or r["tweens"] > r["tweenCapacity"]]
    if over:
        problems.append(f"a pool went over its cap at levels {over[:10]}")
    if rows:
        print(f"  arrows pooled, most in one pool over the run: {max(r['arrowsPooledMax'] for r in rows)} "
              f"(cap {rows[-1]['arrowPoolCap']}); pools over cap at any level: {len(over)}")

    for p in problems:
        print("FAIL: " + p)
    print("soak " + ("failed" if problems else "ok") + f", data in {data if problems else '(removed)'}")
    if not problems:
        shutil.rmtree(data, ignore_errors=True)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
