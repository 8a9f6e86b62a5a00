#!/usr/bin/env python3
"""Measures the published game as a family laptop would run it: start-up, memory, idle CPU and the longest frames.

    python3 benchmarks/measure.py [--app DIR] [--runs N] [--levels N]

It publishes the launcher (Release, ReadyToRun, self-contained for this machine) into a temporary folder unless
--app names a published folder, and runs it on the display in DISPLAY, or on a virtual one (Xvfb) it starts when
there is none. Each figure is measured --runs times (default 3) and printed as minimum / median / maximum:

  first frame      launch to the first frame presented (the game's own report)
  empty window     the first frame and the memory figures below for an empty window (--scene empty): no picture,
                   font or sound, the floor that the window, the OpenGL driver and the .NET runtime set on this machine
  play usable      launch to the splash's play button being usable (levels in, loading popup gone)
  RSS splash       resident memory 3 s after the play button is usable (with "anonymous", the part of it that no
                   file backs: code pages of the program and its libraries, among them a software GL's compiler,
                   are shared and can be dropped by the system at any time, the rest cannot; and "GL driver files",
                   the part of it that is the OpenGL driver's own code and data)
  CPU splash       CPU time over 10 idle seconds on the splash, as a share of one core
  CPU map          the same on the map (a returning child taps play, with xdotool)
  CPU paused       the same in level 1 with its pause popup open (reached by taps, with xdotool)
  RSS level        resident memory 8 s into level 15, straight from the command line
  RSS levels       resident memory after 1, 3 and --levels (default 20) levels played in a row (the input
                   script is written by zorbalex record-first-run --levels N; the replay runs at a fixed step),
                   with how many pictures the texture budget let go of and read again, and the longest frame
  longest frames   the five longest frames (step, drawing and presenting) of the recorded first run, after the splash

Needs python3, and for the map figure xdotool; ALSOFT_DRIVERS=null keeps it silent on a machine without sound.
"""
import argparse
import json
import os
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PLAY_BUTTON = (640, 487)
LEVEL_1_PIN = (300, 517)
SELECTION_OK = (640, 200)
START_BUTTON = (425, 350)
PAUSE_BUTTON = (1215, 57)
TICKS = os.sysconf("SC_CLK_TCK")
PAGE = os.sysconf("SC_PAGE_SIZE")


def publish(out):
    rid = "linux-x64" if os.uname().machine == "x86_64" else "linux-arm64"
    subprocess.run(["dotnet", "publish", os.path.join(ROOT, "src", "Zorbalex.Desktop"), "-c", "Release", "-r", rid,
                    "--self-contained", "-p:PublishReadyToRun=true", "-o", out],
                   check=True, stdout=subprocess.DEVNULL)
    return out


def start_display():
    """A virtual display of its own when none is named; returns the process (or None) and sets DISPLAY."""
    if os.environ.get("DISPLAY"):
        return None
    n = 90
    while os.path.exists(f"/tmp/.X11-unix/X{n}") or os.path.exists(f"/tmp/.X{n}-lock"):
        n += 1
    xvfb = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    for _ in range(100):
        if os.path.exists(f"/tmp/.X11-unix/X{n}"):
            break
        time.sleep(0.05)
    os.environ["DISPLAY"] = f":{n}"
    return xvfb


def rss_mb(pid):
    with open(f"/proc/{pid}/statm") as f:
        return int(f.read().split()[1]) * PAGE / 2**20


def anon_mb(pid):
    """The process's anonymous memory: what it holds that no file backs (heaps, stacks, pictures under software GL)."""
    with open(f"/proc/{pid}/smaps_rollup") as f:
        for line in f:
            if line.startswith("Anonymous:"):
                return int(line.split()[1]) / 1024
    return 0.0


# the files of an OpenGL driver: a software one's shader compiler (LLVM) among them
GL_DRIVER_FILES = ("_dri.so", "libLLVM", "libGLX_mesa", "libglapi", "libgallium")


def gl_driver_mb(pid):
    """Resident memory of the OpenGL driver's own files (its code and data pages): the part of RSS that is the system's
    graphics stack rather than the game (what the driver allocates for pictures and shaders is not told apart)."""
    total, counted = 0, False
    with open(f"/proc/{pid}/smaps") as f:
        for line in f:
            first = line.split(None, 1)[0]
            if "-" in first and not first.endswith(":"):
                name = line.split()[-1] if len(line.split()) >= 6 else ""
                counted = any(k in os.path.basename(name) for k in GL_DRIVER_FILES)
            elif first == "Rss:" and counted:
                total += int(line.split()[1])
    return total / 1024


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICKS


def report(path):
    values = {}
    with open(path) as f:
        for line in f:
            key, _, value = line.strip().partition(" ")
            values[key] = value
    return values


class Game:
    """One run of the launcher on a fresh data folder; ended with SIGTERM (the game's own quit path)."""

    def __init__(self, app, work, name, args=(), prefs=None):
        self.data = os.path.join(work, name)
        os.makedirs(self.data)
        if prefs:
            with open(os.path.join(self.data, "preferences.json"), "w") as f:
                json.dump({"format": 1, "entries": prefs}, f)
        self.report_file = os.path.join(self.data, "report.txt")
        env = dict(os.environ, ALSOFT_DRIVERS=os.environ.get("ALSOFT_DRIVERS", "null"))
        self.proc = subprocess.Popen([os.path.join(app, "zorbalex"), "--data-dir", self.data, "--report", self.report_file,
                                      *args], cwd=self.data, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)

    def log_line(self, start, timeout=60):
        end = time.time() + timeout
        log = os.path.join(self.data, "debug.log")
        while time.time() < end:
            if self.proc.poll() is not None:
                break
            try:
                with open(log) as f:
                    for line in f:
                        if line.startswith(start):
                            return line
            except OSError:
                pass
            time.sleep(0.05)
        raise RuntimeError(f"'{start}' never came in {log}")

    def idle_cpu(self, seconds=10):
        before = cpu_seconds(self.proc.pid)
        time.sleep(seconds)
        return (cpu_seconds(self.proc.pid) - before) / seconds * 100

    def finish(self, timeout=60):
        if self.proc.poll() is None:
            self.proc.send_signal(signal.SIGTERM)
        self.proc.wait(timeout)
        return report(self.report_file)


def splash_run(app, work, i):
    g = Game(app, work, f"splash-{i}")
    g.log_line("Ready for the player")
    time.sleep(3)
    rss, anon, driver = rss_mb(g.proc.pid), anon_mb(g.proc.pid), gl_driver_mb(g.proc.pid)
    cpu = g.idle_cpu()
    r = g.finish()
    return {"first frame (ms)": float(r["first_frame_ms"]), "play usable (ms)": float(r["ready_ms"]),
            "RSS splash (MB)": rss, "anonymous splash (MB)": anon, "GL driver files splash (MB)": driver,
            "CPU splash (% of a core)": cpu}


def empty_run(app, work, i):
    """The same as the splash for the empty window (--scene empty): the floor the window, the driver and the runtime set."""
    g = Game(app, work, f"empty-{i}", args=["--scene", "empty"])
    g.log_line("Ready for the player")
    time.sleep(3)
    rss, anon, driver = rss_mb(g.proc.pid), anon_mb(g.proc.pid), gl_driver_mb(g.proc.pid)
    r = g.finish()
    return {"first frame empty (ms)": float(r["first_frame_ms"]), "RSS empty window (MB)": rss,
            "anonymous empty window (MB)": anon, "GL driver files empty (MB)": driver}


def tapped_run(app, work, name, taps):
    """A returning child's run, tapped through with xdotool: (point, seconds to wait after it) each; CPU while idle after."""
    g = Game(app, work, name, prefs={"LastProfileId": {"i": 0}})
    g.log_line("Ready for the player")
    time.sleep(1)
    window = subprocess.run(["xdotool", "search", "--sync", "--pid", str(g.proc.pid)], capture_output=True, text=True,
                            timeout=30).stdout.split()[0]
    for point, wait in taps:
        subprocess.run(["xdotool", "mousemove", "--window", window, *map(str, point), "click", "1"], check=True)
        time.sleep(wait)
    cpu = g.idle_cpu()
    return cpu, g.finish()


def map_run(app, work, i):
    if not shutil.which("xdotool"):
        return {}
    # the wait: the screen transition and the pins' pop-in
    cpu, r = tapped_run(app, work, f"map-{i}", [(PLAY_BUTTON, 6)])
    if r.get("panel") != "Panel_-_Map":
        raise RuntimeError(f"the map run ended on {r.get('panel')}, not on the map")
    return {"CPU map (% of a core)": cpu}


def paused_run(app, work, i):
    """Level 1 reached as a child would (play, its pin, the monster's OK, the start), then the pause button."""
    if not shutil.which("xdotool"):
        return {}
    cpu, r = tapped_run(app, work, f"paused-{i}", [(PLAY_BUTTON, 3), (LEVEL_1_PIN, 3), (SELECTION_OK, 3),
                                                    (START_BUTTON, 4), (PAUSE_BUTTON, 3)])
    if r.get("popup") != "Popup_-_Pause":
        raise RuntimeError(f"the paused run ended on {r.get('panel')} with popup {r.get('popup')}, not paused")
    return {"CPU paused level (% of a core)": cpu}


def level_run(app, work, i):
    g = Game(app, work, f"level-{i}", args=["--level", "14"])
    g.log_line("Ready for the player")
    time.sleep(8)
    rss, anon = rss_mb(g.proc.pid), anon_mb(g.proc.pid)
    g.finish()
    return {"RSS level (MB)": rss, "anonymous level (MB)": anon}


def first_run(app, work, i):
    script = os.path.join(ROOT, "tests", "scenarios", "first-run.input")
    header = {}
    with open(script) as f:
        for line in f:
            p = line.split()
            if len(p) >= 3 and p[0] == "#":
                header[p[1]] = p[2]
    g = Game(app, work, f"first-run-{i}", args=["--seed", header["seed:"], "--input", script,
                                               "--frames", str(int(header["frames:"]) + 60)])
    g.proc.wait(300)
    r = g.finish()
    longest = [float(v) for v in r["longest_frames_ms"].split(",") if v]
    return {"longest frame (ms)": longest[0], "5th longest frame (ms)": longest[-1]}


def levels_run(app, work, i, levels):
    script = os.path.join(work, f"levels-{levels}.input")
    if not os.path.exists(script):
        subprocess.run([os.path.join(app, "zorbalex"), "record-first-run", script, "--levels", str(levels), "--seed", "3"],
                       check=True, stdout=subprocess.DEVNULL, cwd=work)
    ends, last = {}, 0
    with open(script) as f:
        for line in f:
            p = line.split()
            if len(p) >= 4 and p[0] == "#" and p[1] == "level-end:":
                ends[int(p[2])] = int(p[3])
            if len(p) >= 3 and p[0] == "#" and p[1] == "frames:":
                last = int(p[2])
    wanted = [n for n in (1, 3, levels) if n in ends]
    # a screenshot of the frame marks the moment: memory is read as soon as its file appears
    shots = {n: os.path.join(work, f"levels-{i}-{n}.png") for n in wanted}
    g = Game(app, work, f"levels-{i}", args=["--seed", "3", "--input", script, "--frames", str(last + 30),
                                           *[a for n in wanted for a in ("--screenshot-at", f"{ends[n]}:{shots[n]}")]])
    rss = {}
    end = time.time() + 900
    while g.proc.poll() is None and len(rss) < len(wanted) and time.time() < end:
        for n in wanted:
            if n not in rss and os.path.exists(shots[n]):
                rss[n] = (rss_mb(g.proc.pid), anon_mb(g.proc.pid))
        time.sleep(0.01)
    r = g.finish(timeout=900)
    out = {f"RSS after {n} levels (MB)": rss[n][0] for n in wanted if n in rss}
    out.update({f"anonymous after {n} levels (MB)": rss[n][1] for n in wanted if n in rss})
    # "large_pictures_mb 18.3 released 4 reread 2 ...": what the texture budget let go of and had to read again
    pictures = r.get("large_pictures_mb", "").split()
    if len(pictures) >= 5:
        out[f"pictures reread in {levels} levels"] = float(pictures[4])
    longest = [float(v) for v in r.get("longest_frames_ms", "").split(",") if v]
    if longest:
        out[f"longest frame in {levels} levels (ms)"] = longest[0]
    return out


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--app", help="a published folder (default: publish one now)")
    parser.add_argument("--runs", type=int, default=3)
    parser.add_argument("--levels", type=int, default=20)
    parser.add_argument("--skip", action="append", default=[],
                        help="leave out a part: empty, splash, map, paused, level, first-run, levels")
    args = parser.parse_args()
    work = tempfile.mkdtemp(prefix="zorbalex-measure-")
    xvfb = None
    try:
        app = args.app or publish(os.path.join(work, "app"))
        xvfb = start_display()
        results = {}
        parts = [("empty", empty_run), ("splash", splash_run), ("map", map_run), ("paused", paused_run), ("level", level_run), ("first-run", first_run),
                 ("levels", lambda a, w, i: levels_run(a, w, i, args.levels))]
        for i in range(args.runs):
            for name, run in parts:
                if name in args.skip:
                    continue
                try:
                    for key, value in run(app, work, i).items():
                        results.setdefault(key, []).append(value)
                except (RuntimeError, KeyError, subprocess.SubprocessError, OSError) as e:
                    print(f"run {i + 1}, {name}: {e}", file=sys.stderr)
        print(f"{'measured':32} {'min':>9} {'median':>9} {'max':>9}  runs")
        for key, values in results.items():
            print(f"{key:32} {min(values):9.1f} {statistics.median(values):9.1f} {max(values):9.1f}  {len(values)}")
    finally:
        if xvfb:
            xvfb.terminate()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
