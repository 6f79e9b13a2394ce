#!/usr/bin/env python3
"""Start-up of the published Linux build beside `dotnet run`'s: process start to the first splash frame.

Each run is a new process that shows one splash frame and quits (`--frames 1`), headless and, where a display
is at hand, in a window; the figure is the whole process's wall time, the median of several rounds, the ways
of starting taken in turn within each round so the machine's load falls on all of them alike.

    python3 bench/startup-published.py [--runs N] [--package skidline-<version>-linux-x64.tar.gz] [--without-r2r]

Without --package it builds the Linux package first (packaging/build.sh). Needs a Release build of the game
(`dotnet build -c Release`); --without-r2r also publishes the same build without ReadyToRun, to show what
ahead-of-time compiling buys. Window runs need DISPLAY (e.g. under xvfb-run -a -s "-screen 0 1280x720x24").
The machine is shared and its load is printed: compare figures of one run, not across runs.
"""
import argparse
import glob
import os
import shutil
import statistics
import subprocess
import sys
import tarfile
import tempfile
import time

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
ap = argparse.ArgumentParser()
ap.add_argument("--runs", type=int, default=9)
ap.add_argument("--package")
ap.add_argument("--without-r2r", action="store_true")
args = ap.parse_args()

work = tempfile.mkdtemp(prefix="skidline-startup-")
try:
    package = args.package
    if not package:
        subprocess.run(["bash", os.path.join(root, "packaging", "build.sh"), "--out", work, "linux-x64"], check=True)
        package = glob.glob(os.path.join(work, "skidline-*-linux-x64.tar.gz"))[0]
    with tarfile.open(package) as t:
        t.extractall(work, filter="tar")
    published = glob.glob(os.path.join(work, "skidline-*-linux-x64", "Skidline"))[0]
    dll = os.path.join(root, "src", "Skidline", "bin", "Release", "net10.0", "Skidline.dll")
    if not os.path.exists(dll):
        sys.exit("build the game first: dotnet build -c Release")
    project = os.path.join(root, "src", "Skidline")

    ways = [
        ("dotnet run (up-to-date check included)", ["dotnet", "run", "--project", project, "-c", "Release", "--"]),
        ("dotnet run --no-build", ["dotnet", "run", "--project", project, "-c", "Release", "--no-build", "--"]),
        ("dotnet Skidline.dll (JIT)", ["dotnet", dll]),
        ("published (self-contained, ReadyToRun)", [published]),
    ]
    if args.without_r2r:
        plain = os.path.join(work, "plain")
        subprocess.run(["dotnet", "publish", os.path.join(project, "Skidline.csproj"), "-c", "Release", "-r", "linux-x64",
                        "--self-contained", "true", "-p:PublishSingleFile=true", "-p:PublishReadyToRun=false",
                        "-o", plain, "-v", "quiet", "-nologo"], check=True, stdout=subprocess.DEVNULL)
        ways.append(("published without ReadyToRun", [os.path.join(plain, "Skidline")]))
    modes = [("headless", ["--headless"])]
    if os.environ.get("DISPLAY"):
        modes.append(("window", []))

    times = {(w, m): [] for w, _ in ways for m, _ in modes}
    for _ in range(1 + args.runs):  # the first round warms the disk cache and is not counted
        for mode, flags in modes:
            for name, cmd in ways:
                data = tempfile.mkdtemp(dir=work)
                start = time.perf_counter()
                r = subprocess.run(cmd + flags + ["--data-dir", data, "--frames", "1"],
                                   stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
                elapsed = time.perf_counter() - start
                shutil.rmtree(data)
                if r.returncode != 0:
                    sys.exit(name + " " + mode + " failed: " + r.stderr.decode(errors="replace"))
                times[(name, mode)].append(elapsed)
    load = open("/proc/loadavg").read().split()[:3] if os.path.exists("/proc/loadavg") else ["?"]
    print("process start to first splash frame, whole process, median of %d (load average %s on %d cores)"
          % (args.runs, " ".join(load), os.cpu_count()))
    for mode, _ in modes:
        for name, _ in ways:
            v = times[(name, mode)][1:]
            print("  %-9s %-40s median %5.0f ms   runs %s" % (mode, name, statistics.median(v) * 1000,
                                                            " ".join("%.0f" % (x * 1000) for x in v)))
finally:
    shutil.rmtree(work, ignore_errors=True)
