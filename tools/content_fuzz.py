#!/usr/bin/env python3
"""Content fuzz: every shipped content file broken in one of many ways, checked by the executable.

Each mutation breaks one file of a copy of the shipped content (a seeded generator picks the
file, the kind of damage and the place, so any failure replays exactly), then runs
`bowline --validate-content --content DIR` and `bowline --headless --autoplay --frames N
--content DIR` on it. A mutation passes when

- neither process crashes (an exit code other than 0 or 1, an unhandled exception, a signal) nor
  hangs (still running after --timeout seconds), and no check met input it did not foresee
  ("unexpected" in a problem);
- the validator and play agree: the validator refuses (exit 1) exactly when play refuses, with
  the same "file: JSON path: reason" lines; content the validator accepts plays its frames with
  no error logged.

The level list is cut to the first level and the broken one (when a level is broken), so a run
spends its time on the broken file. Standard library only.

usage: tools/content_fuzz.py [--mutations 1000] [--seed 1] [--jobs 4] [--frames 600]
                             [--timeout 60] [--bowline PATH_TO_bowline.dll]
"""
import argparse
import json
import os
import random
import shutil
import subprocess
import sys
import tempfile
import threading
import time
from concurrent.futures import ThreadPoolExecutor

KINDS = [
    "truncate", "wrong-type", "huge-number", "non-finite", "empty-container", "unknown-name", "deep-nesting",
    "lone-surrogate-value", "lone-surrogate-key", "invalid-utf8", "duplicate-key", "control-characters",
    "huge-array", "remove-key", "garbage-prefix", "negative-number",
]

RAW = "@@raw@@"
KEY = "@@key@@"

HUGE = ["1e308", "-1e308", "3.5e38", "3e38", "1e999", "2147483648", "-2147483649", "9223372036854775808", "1e15", "99999999999"]
NON_FINITE = ['"NaN"', '"Infinity"', '"-Infinity"', "NaN", "Infinity", '"1e999"']
NAMES = ['"NoSuchKind"', '"System.Diagnostics.Process"', '""', '"../../etc/passwd"', '"Bowline.Game.GameFlow.GameManager"', '"CON"']
SURROGATES = ['"\\ud800"', '"a\\udfffb"', '"\\udc00\\ud800"', '"x\\ud83c"']
CONTROLS = ['"\\u001b[2J\\u001b[31mred"', '"line\\nbreak"', '"tab\\there\\r"', '"\\u0000nul"', '"\\u2028sep"']
NEGATIVE = ["-1", "0", "-0.0001", "-1e30", "1e-45"]


def slots(node, parent, key, path, out):
    out.append((node, parent, key, path))
    if isinstance(node, dict):
        for k, v in node.items():
            slots(v, node, k, f"{path}.{k}", out)
    elif isinstance(node, list):
        for i, v in enumerate(node):
            slots(v, node, i, f"{path}[{i}]", out)


def is_number(v):
    return isinstance(v, (int, float)) and not isinstance(v, bool)


def mutate(original, kind, rng):
    """The broken bytes and what was done, or None when the file has no place for this kind."""
    if kind == "truncate":
        at = rng.randrange(0, len(original))
        return original[:at], f"cut at {at} of {len(original)}"
    if kind == "garbage-prefix":
        junk = rng.choice([b"\xef\xbb\xbf\xef\xbb\xbf", b"\x00", b"\xff\xfe", b"garbage", b"//"])
        return junk + original, f"prefixed {junk!r}"

    root = json.loads(original.decode("utf-8"))
    all_slots = []
    slots(root, None, None, "$", all_slots)
    inner = [s for s in all_slots if s[1] is not None]
    numbers = [s for s in inner if is_number(s[0])]
    strings = [s for s in inner if isinstance(s[0], str)]
    containers = [s for s in all_slots if isinstance(s[0], (dict, list))]
    objects = [s for s in all_slots if isinstance(s[0], dict) and s[0]]
    keyed = [s for s in inner if isinstance(s[1], dict)]

    def splice(slot, raw):
        node, parent, key, path = slot
        parent[key] = RAW
        text = json.dumps(root, ensure_ascii=False).replace(json.dumps(RAW), raw, 1)
        shown = raw if len(raw) <= 40 else raw[:20] + "..." + raw[-10:]
        return text.encode("utf-8"), f"{path} = {shown}"

    if kind == "wrong-type" and inner:
        slot = rng.choice(inner)
        options = ['"wrong"', "7", "true", '[1, "x"]', '{"x": 1}', "null"]
        return splice(slot, rng.choice(options))
    if kind == "huge-number" and numbers:
        return splice(rng.choice(numbers), rng.choice(HUGE))
    if kind == "negative-number" and numbers:
        return splice(rng.choice(numbers), rng.choice(NEGATIVE))
    if kind == "non-finite" and numbers:
        return splice(rng.choice(numbers), rng.choice(NON_FINITE))
    if kind == "empty-container" and containers:
        slot = rng.choice(containers)
        raw = "[]" if isinstance(slot[0], list) else "{}"
        if slot[1] is None:
            return raw.encode(), f"$ = {raw}"
        return splice(slot, raw)
    if kind == "unknown-name" and strings:
        return splice(rng.choice(strings), rng.choice(NAMES))
    if kind == "deep-nesting" and inner:
        depth = rng.choice([63, 65, 200, 3000])
        raw = "[" * depth + "1" + "]" * depth if rng.random() < 0.5 else '{"a":' * depth + "1" + "}" * depth
        return splice(rng.choice(inner), raw)
    if kind == "lone-surrogate-value" and strings:
        return splice(rng.choice(strings), rng.choice(SURROGATES))
    if kind == "control-characters" and strings:
        return splice(rng.choice(strings), rng.choice(CONTROLS))
    if kind == "lone-surrogate-key" and keyed:
        node, parent, key, path = rng.choice(keyed)
        rebuilt = {(KEY if k == key else k): v for k, v in parent.items()}
        parent.clear()
        parent.update(rebuilt)
        raw = rng.choice(SURROGATES)
        text = json.dumps(root, ensure_ascii=False).replace(json.dumps(KEY), raw, 1)
        return text.encode("utf-8"), f"{path}: key renamed {raw}"
    if kind == "invalid-utf8" and strings:
        node, parent, key, path = rng.choice(strings)
        parent[key] = RAW
        text = json.dumps(root, ensure_ascii=False).encode("utf-8")
        bad = rng.choice([b"caf\xe9", b"\xff", b"\xc3", b"\xe2\x82", b"\xed\xa0\x80"])
        return text.replace(json.dumps(RAW).encode(), b'"' + bad + b'"', 1), f"{path} = {bad!r}"
    if kind == "duplicate-key" and objects:
        node, parent, key, path = rng.choice(objects)
        dup = rng.choice(list(node.keys()))
        node[KEY] = 0
        raw = json.dumps(dup) + ": " + rng.choice(["7", '"again"', "null", json.dumps(node[dup])])
        text = json.dumps(root, ensure_ascii=False).replace(json.dumps(KEY) + ": 0", raw, 1)
        return text.encode("utf-8"), f"{path}: key {dup!r} given twice"
    if kind == "huge-array" and inner:
        node, parent, key, path = rng.choice(inner)
        count = rng.choice([4097, 5000, 12000])
        raw = "[" + ",".join([json.dumps(node)] * count) + "]"
        return splice((node, parent, key, path), raw)
    if kind == "remove-key" and keyed:
        node, parent, key, path = rng.choice(keyed)
        del parent[key]
        return json.dumps(root, ensure_ascii=False).encode("utf-8"), f"{path} removed"
    return None


def run(args, timeout):
    started = time.monotonic()
    try:
        proc = subprocess.run(args, stdout=subprocess.PIPE, stderr=subprocess.PIPE, timeout=timeout)
    except subprocess.TimeoutExpired:
        return None, "", "", time.monotonic() - started
    return proc.returncode, proc.stdout.decode("utf-8", "replace"), proc.stderr.decode("utf-8", "replace"), time.monotonic() - started


def check(dll, content, data, frames, timeout, label):
    """A list of what went wrong (empty when the mutation passed) and whether it was refused."""
    failures = []
    v_code, v_out, v_err, _ = run(["dotnet", dll, "--validate-content", "--content", content], timeout)
    p_code, p_out, p_err, _ = run(["dotnet", dll, "--headless", "--autoplay", "--frames", str(frames),
                                   "--content", content, "--data-dir", data], timeout)
    for name, code, err in (("validator", v_code, v_err), ("play", p_code, p_err)):
        if code is None:
            failures.append(f"{label}: {name} hung (still running after {timeout} s)")
        elif code not in (0, 1):
            failures.append(f"{label}: {name} crashed with exit {code}: {err.strip().splitlines()[-3:]}")
        elif "Unhandled exception" in err:
            failures.append(f"{label}: {name} raised an unhandled exception")
    if failures:
        return failures, False

    validator_lines = [l for l in v_out.splitlines() if l and not l.endswith(" is sound") and " problem(s) in " not in l]
    play_lines = [l[2:] for l in p_err.splitlines() if l.startswith("  ")]
    for line in validator_lines + play_lines:
        if "unexpected" in line:
            failures.append(f"{label}: a check met input it did not foresee: {line}")
    if (v_code == 1) != (p_code == 1):
        failures.append(f"{label}: the validator exited {v_code} but play exited {p_code}: {(p_err or v_out).strip().splitlines()[-2:]}")
    elif v_code == 1 and sorted(validator_lines) != sorted(play_lines):
        failures.append(f"{label}: the validator and play name different problems: {validator_lines[:3]} / {play_lines[:3]}")
    elif v_code == 0:
        summary = [l for l in p_out.splitlines() if l.startswith("{")]
        errors = json.loads(summary[-1]).get("errorsLogged") if summary else None
        if errors != 0:
            logged = [l for l in p_err.splitlines() if "[error]" in l][:2]
            failures.append(f"{label}: accepted, then play logged {errors} error(s): {logged}")
    return failures, v_code == 1


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--mutations", type=int, default=1000)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--jobs", type=int, default=min(4, os.cpu_count() or 1))
    ap.add_argument("--frames", type=int, default=600)
    ap.add_argument("--timeout", type=float, default=60)
    ap.add_argument("--bowline", default=None)
    args = ap.parse_args()

    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    dll = args.bowline or os.path.join(root, "src/Bowline.Desktop/bin/Release/net10.0/bowline.dll")
    if not os.path.exists(dll):
        subprocess.run(["dotnet", "build", "-c", "Release", os.path.join(root, "src/Bowline.Desktop")], check=True,
                       stdout=subprocess.DEVNULL)
    shipped = os.path.join(os.path.dirname(dll), "content")
    files = sorted(os.path.relpath(os.path.join(d, f), shipped).replace(os.sep, "/")
                   for d, _, names in os.walk(shipped) for f in names
                   if f.endswith(".json") and not f.startswith("sample-"))
    with open(os.path.join(shipped, "levels", "levels.json"), encoding="utf-8") as f:
        level_list = json.load(f)

    work = tempfile.mkdtemp(prefix="bowline-fuzz-")
    local = threading.local()
    results = []
    lock = threading.Lock()
    checked = [0]

    def worker_dirs():
        if not hasattr(local, "content"):
            local.content = tempfile.mkdtemp(dir=work)
            shutil.rmtree(local.content)
            shutil.copytree(shipped, local.content)
            local.data = tempfile.mkdtemp(dir=work)
        return local.content, local.data

    def one(index):
        rng = random.Random(args.seed * 1_000_003 + index)
        kind = KINDS[index % len(KINDS)]
        file = rng.choice(files)
        content, data = worker_dirs()
        path = os.path.join(content, file)
        list_path = os.path.join(content, "levels", "levels.json")
        with open(path, "rb") as f:
            original = f.read()
        with open(list_path, "rb") as f:
            original_list = f.read()
        mutation = None
        for _ in range(len(files)):
            mutation = mutate(original, kind, rng)
            if mutation is not None and mutation[0] != original:
                break
            file = rng.choice(files)
            path = os.path.join(content, file)
            with open(path, "rb") as f:
                original = f.read()
            mutation = None
        if mutation is None:
            return index, kind, file, None, [], False
        text, what = mutation
        label = f"#{index} {file} {kind}: {what}"
        try:
            if file != "levels/levels.json":
                kept = [e for i, e in enumerate(level_list["levels"]) if i == 0 or "levels/" + e.get("file", "") == file]
                with open(list_path, "w", encoding="utf-8") as f:
                    json.dump(dict(level_list, levels=kept), f)
            with open(path, "wb") as f:
                f.write(text)
            failures, refused = check(dll, content, data, args.frames, args.timeout, label)
        finally:
            with open(path, "wb") as f:
                f.write(original)
            with open(list_path, "wb") as f:
                f.write(original_list)
            for name in os.listdir(data):
                p = os.path.join(data, name)
                shutil.rmtree(p) if os.path.isdir(p) else os.remove(p)
        with lock:
            checked[0] += 1
            if checked[0] % 100 == 0:
                print(f"  {checked[0]} of {args.mutations} mutations checked", flush=True)
        return index, kind, file, what, failures, refused

    started = time.monotonic()
    with ThreadPoolExecutor(max_workers=max(1, args.jobs)) as pool:
        for r in pool.map(one, range(args.mutations)):
            with lock:
                results.append(r)
    seconds = time.monotonic() - started

    applied = [r for r in results if r[3] is not None]
    failures = [f for r in results for f in r[4]]
    crashes = [f for f in failures if "crashed" in f or "unhandled" in f]
    hangs = [f for f in failures if "hung" in f]
    print(f"content fuzz: {len(applied)} mutations of {len(files)} files in {seconds:.0f} s ({args.jobs} at a time), seed {args.seed}")
    for kind in KINDS:
        of_kind = [r for r in applied if r[1] == kind]
        refused = sum(1 for r in of_kind if r[5])
        print(f"  {kind}: {len(of_kind)} broken files, {refused} refused by both, {len(of_kind) - refused} accepted and played")
    print(f"  {len(crashes)} crashes, {len(hangs)} hangs, {len(failures) - len(crashes) - len(hangs)} disagreements or errors in play")
    for f in failures[:40]:
        print("FAIL: " + f)
    shutil.rmtree(work, ignore_errors=True)
    ok = not failures and len(applied) >= min(args.mutations, 1) * 0.9
    if len(applied) < args.mutations * 0.9:
        print(f"FAIL: only {len(applied)} of {args.mutations} mutations found a place to apply")
    print("content fuzz " + ("ok" if ok else "failed"))
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
