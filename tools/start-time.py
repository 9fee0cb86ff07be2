#!/usr/bin/env python3
"""Times the game's start: from launching the process to the main scene's "sceneLoaded: DS_Mossbud"
log line, headless, each run in a fresh data folder. Build first (./run.sh --version builds).

    tools/start-time.py [--runs N] [--dll PATH]
"""
import argparse, os, statistics, subprocess, sys, tempfile, time

here = os.path.dirname(os.path.abspath(__file__))
ap = argparse.ArgumentParser()
ap.add_argument("--runs", type=int, default=7)
ap.add_argument("--dll", default=os.path.join(here, "..", "src", "Mossbud", "bin", "Release", "net10.0", "Mossbud.dll"))
args = ap.parse_args()

times = []
for _ in range(args.runs):
    with tempfile.TemporaryDirectory() as data:
        t0 = time.monotonic()
        p = subprocess.Popen(["dotnet", args.dll, "--headless", "--seed", "1", "--frames", "600", "--data-dir", data],
                             stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
        took = None
        for line in p.stdout:
            if "sceneLoaded: DS_Mossbud" in line:
                took = time.monotonic() - t0
                break
        p.kill()
        p.wait()
        if took is None: sys.exit("the main scene never loaded")
        times.append(took)
print("start to main scene: median %.3f s, min %.3f s, max %.3f s over %d runs"
      % (statistics.median(times), min(times), max(times), len(times)))
