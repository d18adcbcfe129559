#!/usr/bin/env python3
"""Plays every scene and every input script in docs/ headless with two builds of the game and fails
if their run reports differ in anything but the wall-clock time. Used by .ci/run to check that the
published native build plays exactly as `dotnet run` does.

usage: same-runs.py "REFERENCE COMMAND" "CANDIDATE COMMAND"   (each split on spaces)"""
import glob, json, os, re, shutil, subprocess, sys, tempfile

reference, candidate = sys.argv[1].split(), sys.argv[2].split()
root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))

def scenes():
    text = subprocess.run(reference + ["--help"], capture_output=True, text=True, check=True).stdout
    listed = text.split("Scenes (", 1)[1]
    return [m.group(1) for m in re.finditer(r"^\s+(\d+)\s+\S", listed, re.M)]

def play(command, args):
    d = tempfile.mkdtemp(prefix="tempo-same-")
    try:
        run = subprocess.run(command + ["--headless", "--data-dir", d, "--report", os.path.join(d, "r.json")] + args,
                             capture_output=True, text=True, timeout=300)
        summary = [l for l in run.stdout.splitlines() if l.startswith("Tempo: ")]
        # The summary line's wall time differs from run to run; everything else in it must not.
        summary = [re.sub(r" in \d+\.\d+ s", "", l) for l in summary]
        try:
            report = json.load(open(os.path.join(d, "r.json")))
            report.pop("wallSeconds", None)
        except (OSError, ValueError) as e:
            report = f"no report ({e})"
        return {"exit": run.returncode, "summary": summary, "report": report}
    finally:
        shutil.rmtree(d, ignore_errors=True)

cases = [["--scene", s, "--seconds", "20"] for s in scenes()]
cases += [["--replay", p, "--seconds", "20"] for p in sorted(glob.glob(os.path.join(root, "docs", "*.txt")))]
failed = 0
for args in cases:
    a, b = play(reference, args), play(candidate, args)
    label = " ".join(os.path.relpath(x, root) if os.path.isabs(x) else x for x in args)
    if a == b:
        print(f"same-runs: {label}: alike (exit {a['exit']})")
        continue
    failed += 1
    print(f"same-runs: {label}: DIFFERENT")
    for key in a:
        if a[key] != b[key]:
            print(f"  {key}:\n    reference: {json.dumps(a[key], sort_keys=True)[:2000]}\n    candidate: {json.dumps(b[key], sort_keys=True)[:2000]}")
print(f"same-runs: {len(cases) - failed} of {len(cases)} runs alike")
sys.exit(1 if failed else 0)
