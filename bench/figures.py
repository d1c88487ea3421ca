#!/usr/bin/env python3
"""Kerbline's start-up, frame and memory figures, each next to its floor, measured in one session.

    python3 bench/figures.py build            publish the game, the hello program and the bare raylib window
    python3 bench/figures.py headless [-n 5]  autopilot run game s / wall s, headless start against hello
    python3 bench/figures.py start [-n 9]     headless start only: to the first interactive menu frame, and whole
    python3 bench/figures.py trace [-n 9]     where the headless start's time goes, phase by phase (median)
    python3 bench/figures.py window [-n 3]    window start, race frame and menu memory against bare raylib
    python3 bench/figures.py tiering [-n 3]   the JIT build (`dotnet run -c Release`) under each tiering choice
    python3 bench/figures.py soak [--seconds 300]  window races back to back: the worst race frame
    python3 bench/figures.py server [-n 5]    the room server's start to ready, Native AOT against JIT
    python3 bench/figures.py physics [-n 5]   the bench scene's physics headless against the same pit in bare Aether
    python3 bench/figures.py alloc [-n 3]     bytes per race frame from the autopilot report, headless and window
    python3 bench/figures.py all

Runs alternate between the game and its floor so a busy machine slows both alike; each figure is the median
of its runs. Start-up times are taken here with time.perf_counter, from the spawn of the process to the line it
prints at the moment measured (the game's "Menu: interactive" log line, written after its first menu frame that
takes input; the hello program's one line) and to its exit. Other whole-process times come from /usr/bin/time
(10 ms resolution). The window runs share one Xvfb that this script starts on a free display and stops by its
process id.
"""
import argparse
import atexit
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
OUT = os.path.join(ROOT, "bench", "out")
RID = "linux-x64"
GAME = os.path.join(OUT, "game", "Kerbline.Desktop")
JIT = os.path.join(OUT, "jit")
HELLO = os.path.join(OUT, "hello", "Hello")
HELLO_AOT = os.path.join(OUT, "hello-aot", "Hello")
MENU_LINE = "Menu: interactive"
FLOOR = os.path.join(OUT, "raylib", "RaylibWindow")
SERVER = os.path.join(OUT, "server", "Kerbline.RoomServer")
SERVER_JIT = os.path.join(OUT, "server-jit", "Kerbline.RoomServer")
PIT = os.path.join(OUT, "aether-pit", "AetherPit")

TIERING = {
    # name: runtimeconfig properties of the JIT build (`dotnet run -c Release`; a plain `dotnet run` builds Debug,
    # whose own code the JIT never optimises, whatever the tiering)
    "quick-jit, no PGO (chosen)": {"System.Runtime.TieredPGO": False},
    "quick-jit + PGO (.NET default)": {},
    "no quick-jit + PGO (before)": {"System.Runtime.TieredCompilation.QuickJit": False, "System.Runtime.TieredPGO": True},
    "tiering off": {"System.Runtime.TieredCompilation": False},
}


def sh(args, **kw):
    return subprocess.run(args, check=True, **kw)


def publish(project, out, extra=()):
    # Fresh every time: a ReadyToRun publish that reuses the intermediate files of a build of other sources can
    # keep images compiled against old code.
    shutil.rmtree(out, ignore_errors=True)
    for top in ("src", "bench/floors"):
        for name in os.listdir(top):
            shutil.rmtree(os.path.join(top, name, "obj", "Release", "net10.0", RID), ignore_errors=True)
    sh(["dotnet", "publish", project, "-c", "Release", "-r", RID, "-o", out, "--nologo", "-v", "q", *extra])


def build():
    os.makedirs(OUT, exist_ok=True)
    publish("src/Kerbline.Desktop", os.path.join(OUT, "game"))
    publish("bench/floors/Hello", os.path.join(OUT, "hello"))
    # Beside the floor, for scale: the same hello compiled the way the game is now (Native AOT).
    publish("bench/floors/Hello", os.path.join(OUT, "hello-aot"),
            ["-p:PublishAot=true", "-p:PublishReadyToRun=false", "-p:PublishReadyToRunComposite=false"])
    publish("bench/floors/RaylibWindow", os.path.join(OUT, "raylib"))
    publish("bench/floors/AetherPit", os.path.join(OUT, "aether-pit"))
    publish("src/Kerbline.RoomServer", os.path.join(OUT, "server"))
    shutil.rmtree(os.path.dirname(SERVER_JIT), ignore_errors=True)
    sh(["dotnet", "build", "src/Kerbline.RoomServer", "-c", "Release", "-o", os.path.dirname(SERVER_JIT), "--nologo", "-v", "q"])
    shutil.rmtree(JIT, ignore_errors=True)
    sh(["dotnet", "build", "src/Kerbline.Desktop", "-c", "Release", "-o", JIT, "--nologo", "-v", "q"])


CRASHES = []


def timed(args, env=None, timeout=600):
    """Runs a program under /usr/bin/time -v: (wall seconds, max RSS KiB, stdout)."""
    for attempt in range(3):
        try:
            return timed_once(args, env, timeout)
        except RuntimeError as e:
            # Mesa's software GL under Xvfb now and then crashes while a window opens; count it, run again.
            CRASHES.append(str(e))
            print(f"  ({e}; running it again)", file=sys.stderr, flush=True)
    raise RuntimeError(f"{args[0]} failed three times")


def timed_once(args, env, timeout):
    with tempfile.NamedTemporaryFile("r", suffix=".time") as t:
        p = subprocess.run(["/usr/bin/time", "-v", "-o", t.name, *args], env=env, timeout=timeout,
                           stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
        if p.returncode != 0:
            raise RuntimeError(f"{' '.join(args[:2])} exited with {p.returncode}")
        wall = rss = None
        for line in t.read().splitlines():
            line = line.strip()
            if line.startswith("Elapsed (wall clock) time"):
                v = line.split(": ", 1)[1]
                parts = [float(x) for x in v.split(":")]
                wall = parts[-1] + 60 * parts[-2] + (3600 * parts[-3] if len(parts) > 2 else 0)
            elif line.startswith("Maximum resident set size"):
                rss = int(line.split(": ", 1)[1])
        return wall, rss, p.stdout


def data_dir():
    return tempfile.mkdtemp(prefix="kerbline-bench-")


def autopilot(exe, env=None, headless=True, seed=1):
    d = data_dir()
    report = os.path.join(d, "report.json")
    args = [*exe, "--autopilot", "--seed", str(seed), "--data-dir", d, "--report", report]
    args += ["--headless"] if headless else ["--unpaced"]
    wall, rss, _ = timed(args, env)
    with open(report) as f:
        r = json.load(f)
    shutil.rmtree(d, ignore_errors=True)
    return r, wall


def med(xs):
    return statistics.median(xs)


def row(name, value, floor, floor_name, goal):
    print(f"| {name} | {value} | {floor_name}: {floor} | {goal} |", flush=True)


def until_line(args, marker, env=None, timeout=60):
    """Seconds from spawning a program to the first stdout line that starts with or holds `marker`, and to its
    exit; its standard error is kept (the start trace goes there)."""
    t0 = time.perf_counter()
    p = subprocess.Popen(args, env=env, stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True)
    seen = None
    try:
        for line in p.stdout:
            if seen is None and marker in line:
                seen = time.perf_counter() - t0
        err = p.stderr.read()
        code = p.wait(timeout)
    except BaseException:
        p.kill()
        p.wait()
        raise
    done = time.perf_counter() - t0
    if code != 0 or seen is None:
        raise RuntimeError(f"{' '.join(args[:2])} exited with {code}" + ("" if seen else f", no line '{marker}'"))
    return seen, done, t0, err


# A returning player's data folder, made by one run before the measured ones, removed when the script ends.
RETURNING = []
atexit.register(lambda: [shutil.rmtree(d, ignore_errors=True) for d in RETURNING])


def start_runs(n, env=None):
    """n alternating runs of the game's headless start (a first start on a new data folder, and a returning
    player's on a folder an earlier run made) and of the hello programs: (menu, exit) seconds each."""
    game, again, hello, aot = [], [], [], []
    args = [GAME, "--headless", "--frames", "1", "--data-dir"]
    if not RETURNING:
        RETURNING.append(data_dir())
        until_line([*args, RETURNING[0]], MENU_LINE, env)
    for _ in range(n):
        d = data_dir()
        game.append(until_line([*args, d], MENU_LINE, env)[:2])
        shutil.rmtree(d, ignore_errors=True)
        hello.append(until_line([HELLO], "hello")[:2])
        again.append(until_line([*args, RETURNING[0]], MENU_LINE, env)[:2])
        if os.path.exists(HELLO_AOT):
            aot.append(until_line([HELLO_AOT], "hello")[:2])
    return game, again, hello, aot


def start_rows(game, again, hello, aot):
    hl, he = med([h[0] for h in hello]), med([h[1] for h in hello])
    for name, runs in (("first start", game), ("returning player", again)):
        gm, ge = med([g[0] for g in runs]), med([g[1] for g in runs])
        extra = f"; Native AOT hello {med([a[0] for a in aot]) * 1000:.1f} ms" if aot else ""
        print(f"| headless start ({name}), `--frames 1`, to the first interactive menu frame | {gm * 1000:.1f} ms | "
              f"hello, to its line: {hl * 1000:.1f} ms{extra} | {gm / hl:.2f} (<= 2) |")
        extra = f"; Native AOT hello {med([a[1] for a in aot]) * 1000:.1f} ms" if aot else ""
        print(f"| headless start ({name}), `--frames 1`, whole process | {ge * 1000:.1f} ms | hello, whole process: "
              f"{he * 1000:.1f} ms{extra} | {ge / he:.2f} |", flush=True)


def headless(n):
    ratios, procs, game, again, hello, aot = [], [], [], [], [], []
    for _ in range(n):
        r, wall = autopilot([GAME])
        ratios.append(r["gameSeconds"] / r["wallClockSeconds"])
        procs.append(r["gameSeconds"] / wall)
        g, r, h, a = start_runs(1)
        game += g
        again += r
        hello += h
        aot += a
    print("| figure | Kerbline | floor | ratio (goal) |")
    print("|---|---|---|---|")
    print(f"| headless autopilot, game s / wall s (report) | {med(ratios):.0f}x | - | (>= 300x) |")
    print(f"| headless autopilot, game s / wall s (process) | {med(procs):.0f}x | - | (>= 150x) |")
    start_rows(game, again, hello, aot)


def start(n):
    print("| figure | Kerbline | floor | ratio (goal) |")
    print("|---|---|---|---|")
    start_rows(*start_runs(n))


def trace(n):
    """The game's start trace (KERBLINE_TRACE_START=1), each phase in ms from the spawn: median of n runs."""
    env = dict(os.environ, KERBLINE_TRACE_START="1")
    phases = {}
    for _ in range(n):
        d = data_dir()
        menu, done, t0, err = until_line([GAME, "--headless", "--frames", "1", "--data-dir", d], MENU_LINE, env)
        shutil.rmtree(d, ignore_errors=True)
        order = 0
        for line in err.splitlines():
            # "[start]     12.3 ms  t1   phase  (clock 123.456 ms)"
            if not line.startswith("[start]") or "(clock " not in line:
                continue
            head, clock = line.rsplit("(clock ", 1)
            phase = head.split(" ms ", 1)[1].strip()
            spawn_ms = float(clock.split(" ms")[0]) - t0 * 1000
            phases.setdefault(phase, (order, []))[1].append(spawn_ms)
            order += 1
        phases.setdefault("stdout line seen by this script", (order, []))[1].append(menu * 1000)
        phases.setdefault("process exited", (order + 1, []))[1].append(done * 1000)
    print("| phase over (thread) | ms from spawn, median | step |")
    print("|---|---|---|")
    last = 0.0
    for phase, (_, xs) in sorted(phases.items(), key=lambda kv: (med(kv[1][1]), kv[1][0])):
        m = med(xs)
        print(f"| {phase} | {m:.1f} | {m - last:+.1f} |")
        last = m
    sys.stdout.flush()


class Xvfb:
    def __enter__(self):
        r, w = os.pipe()
        self.proc = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                                     pass_fds=(w,), stderr=subprocess.DEVNULL)
        os.close(w)
        with os.fdopen(r) as f:
            self.display = ":" + f.readline().strip()
        self.env = dict(os.environ, DISPLAY=self.display)
        return self

    def __exit__(self, *exc):
        self.proc.send_signal(signal.SIGTERM)
        self.proc.wait(10)


def resident_after(args, env, seconds):
    """VmRSS of a program that has been running for a while, then it is stopped by its process id."""
    p = subprocess.Popen(args, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    try:
        time.sleep(seconds)
        with open(f"/proc/{p.pid}/status") as f:
            for line in f:
                if line.startswith("VmRSS:"):
                    return int(line.split()[1]) / 1024
    finally:
        p.send_signal(signal.SIGTERM)
        try:
            p.wait(10)
        except subprocess.TimeoutExpired:
            p.kill()
    return float("nan")


def floor_frames(env, frames=600, covered=False):
    out = timed([FLOOR, "--frames", str(frames), *(["--covered"] if covered else [])], env)[2]
    # "frames 600, median 0.700 ms, worst 3.000 ms"
    return float(out.split("median ")[1].split(" ms")[0])


def window(n):
    with Xvfb() as x:
        starts, floors, frames, raws, covered, worst, mem, memf = [], [], [], [], [], [], [], []
        for _ in range(n):
            d = data_dir()
            starts.append(timed([GAME, "--frames", "1", "--data-dir", d], x.env)[0])
            floors.append(timed([FLOOR, "--frames", "1"], x.env)[0])
            r, _ = autopilot([GAME], x.env, headless=False)
            frames.append(r["raceFrameMedianMs"])
            worst.append(r.get("raceFrameMaxMs", float("nan")))
            raws.append(floor_frames(x.env))
            covered.append(floor_frames(x.env, covered=True))
            mem.append(resident_after([GAME, "--data-dir", d], x.env, 4))
            memf.append(resident_after([FLOOR], x.env, 4))
            shutil.rmtree(d, ignore_errors=True)
        print("| figure | Kerbline | floor | ratio (goal) |")
        print("|---|---|---|---|")
        print(f"| window start, `--frames 1` | {med(starts):.3f} s | bare raylib window: {med(floors):.3f} s | "
              f"{med(starts) / med(floors):.2f} (<= 2) |")
        print(f"| race frame in the window, median | {med(frames):.2f} ms | empty frame straight to the window: "
              f"{med(raws):.2f} ms | {med(frames) / med(raws):.2f} (<= 1.2) |")
        print(f"| yardstick: the empty frame with the window covered once by an opaque picture | {med(covered):.2f} ms | "
              f"empty frame: {med(raws):.2f} ms | {med(covered) / med(raws):.2f} |")
        print(f"| worst race frame of one window race | {max(worst):.1f} ms | - | (< 16.7 ms) |")
        print(f"| resident memory, window menu | {med(mem):.1f} MiB | bare raylib window with the font: "
              f"{med(memf):.1f} MiB | {med(mem) / med(memf):.2f} (<= 1.3) |", flush=True)


def physics_line(args):
    """(all run, settled) ms of physics per frame from a bench-scene or aether-pit line."""
    out = timed(args)[2]
    line = next(l for l in out.splitlines() if "physics " in l and "settled " in l)
    return (float(line.split("physics ")[1].split(" ms")[0]), float(line.split("settled ")[1].split(" ms")[0]),
            line.split(" bodies awake")[0].rsplit(", ", 1)[1])


def physics(n, frames=1800):
    """The bench scene's pit (100 bodies under gravity in three walls) as the game steps it, headless, against
    the same pit in bare Aether (Native AOT both), with and without sleeping; the runs alternate."""
    game, pit, awake = [], [], []
    for _ in range(n):
        d = data_dir()
        game.append(physics_line([GAME, "--headless", "--bench-scene", "--frames", str(frames), "--data-dir", d]))
        shutil.rmtree(d, ignore_errors=True)
        pit.append(physics_line([PIT, "--frames", str(frames)]))
        awake.append(physics_line([PIT, "--frames", str(frames), "--no-sleep"]))
    print("| figure | Kerbline | floor | ratio (goal) |")
    print("|---|---|---|---|")
    for i, name in ((0, f"all {frames - 60} frames after 60"), (1, "settled (the last third)")):
        g, p, a = med([x[i] for x in game]), med([x[i] for x in pit]), med([x[i] for x in awake])
        print(f"| bench scene's physics per frame, headless, {name} | {g:.4f} ms | bare Aether pit {p:.4f} ms; "
              f"never sleeping {a:.4f} ms | {g / p:.2f} (<= 1.2); {g / a:.2f} |")
    print(f"| bodies awake at the end | {game[-1][2]} | {pit[-1][2]}; never sleeping {awake[-1][2]} | - |", flush=True)


def alloc(n):
    """Bytes the game thread allocated in race frames (the autopilot report's raceFrameBytes over its race
    frames, gameSeconds x 60), in the first race of the process, headless and in the window, seeds 1..n."""
    rows = []
    with Xvfb() as x:
        for seed in range(1, n + 1):
            for where, env, headless_ in (("headless", None, True), ("window", x.env, False)):
                r, _ = autopilot([GAME], env, headless=headless_, seed=seed)
                frames = round(r["gameSeconds"] * 60)
                rows.append((where, seed, r["raceFrameBytes"], r["raceFramesAllocating"], frames, r["distance"], r["coins"],
                             r.get("crashes", 0), r.get("fuelCans", 0)))
    print("| build | seed | race frames | bytes | frames that allocated | bytes per race frame | distance, coins, crashes, fuel cans |")
    print("|---|---|---|---|---|---|---|")
    for where, seed, b, fa, frames, dist, coins, crashes, cans in rows:
        print(f"| {where} | {seed} | {frames} | {b} | {fa} | {b / frames:.1f} | {dist:.1f} m, {coins}, {crashes}, {cans} |", flush=True)


def server_ready(exe, port):
    """Seconds from the room server's start to its ready line; then it is stopped by its process id."""
    t0 = time.monotonic()
    p = subprocess.Popen([exe, "--port", str(port)], stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    try:
        for line in p.stdout:
            if line.startswith("ROOM SERVER READY"):
                return time.monotonic() - t0
        raise RuntimeError(f"{exe} stopped before it was ready")
    finally:
        p.send_signal(signal.SIGTERM)
        p.wait(10)


def server(n):
    aot, jit = [], []
    for i in range(n):
        aot.append(server_ready(SERVER, 47900 + i))
        jit.append(server_ready(SERVER_JIT, 47950 + i))
    print(f"| room server start to ready, Native AOT | {med(aot):.3f} s | JIT build: {med(jit):.3f} s | "
          f"{med(aot) / med(jit):.2f} |", flush=True)


def tiering(n):
    with Xvfb() as x:
        variants = {}
        for name, props in TIERING.items():
            folder = os.path.join(OUT, "tier-" + str(len(variants)))
            shutil.rmtree(folder, ignore_errors=True)
            shutil.copytree(JIT, folder)
            cfg = os.path.join(folder, "Kerbline.Desktop.runtimeconfig.json")
            with open(cfg) as f:
                c = json.load(f)
            p = c["runtimeOptions"].setdefault("configProperties", {})
            for k in ("System.Runtime.TieredCompilation", "System.Runtime.TieredCompilation.QuickJit", "System.Runtime.TieredPGO"):
                p.pop(k, None)
            p.update(props)
            with open(cfg, "w") as f:
                json.dump(c, f, indent=2)
            variants[name] = (["dotnet", os.path.join(folder, "Kerbline.Desktop.dll")], [], [], [], [])
        for _ in range(n):
            for name, (exe, proc, start, median, worst) in variants.items():
                r, wall = autopilot(exe)
                proc.append(wall)
                d = data_dir()
                start.append(timed([*exe, "--headless", "--frames", "1", "--data-dir", d])[0])
                shutil.rmtree(d, ignore_errors=True)
                r, _ = autopilot(exe, x.env, headless=False)
                median.append(r["raceFrameMedianMs"])
                worst.append(r.get("raceFrameMaxMs", float("nan")))
        print("| tiering of the JIT build | headless start | headless autopilot, process | window race frame median | worst |")
        print("|---|---|---|---|---|")
        for name, (_, proc, start, median, worst) in variants.items():
            print(f"| {name} | {med(start):.3f} s | {med(proc):.2f} s | {med(median):.2f} ms | {med(worst):.1f} ms |")
        sys.stdout.flush()


def soak(seconds):
    with Xvfb() as x:
        total, worst, races, seed = 0.0, [], 0, 1
        while total < seconds:
            r, _ = autopilot([GAME], x.env, headless=False, seed=seed)
            total += r["gameSeconds"]
            worst.append(r.get("raceFrameMaxMs", float("nan")))
            races += 1
            seed += 1
        print(f"| worst race frame, {races} window races back to back ({total:.0f} game s) | {max(worst):.1f} ms "
              f"(per race: {', '.join(f'{w:.1f}' for w in worst)}) | - | (< 16.7 ms) |", flush=True)


def main():
    os.chdir(ROOT)
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("what", choices=["build", "headless", "start", "trace", "window", "tiering", "soak", "server", "physics", "alloc", "all"])
    ap.add_argument("-n", type=int, default=5, help="runs of each figure (alternating with its floor)")
    ap.add_argument("--seconds", type=float, default=300, help="game seconds of racing for soak")
    ap.add_argument("--game", help="another build's executable to measure instead of the published game")
    ap.add_argument("--out", help="publish into and measure from this folder instead of bench/out")
    a = ap.parse_args()
    global OUT, GAME, JIT, HELLO, HELLO_AOT, FLOOR, SERVER, SERVER_JIT, PIT
    if a.out:
        OUT = os.path.abspath(a.out)
        GAME = os.path.join(OUT, "game", "Kerbline.Desktop")
        JIT = os.path.join(OUT, "jit")
        HELLO = os.path.join(OUT, "hello", "Hello")
        HELLO_AOT = os.path.join(OUT, "hello-aot", "Hello")
        FLOOR = os.path.join(OUT, "raylib", "RaylibWindow")
        SERVER = os.path.join(OUT, "server", "Kerbline.RoomServer")
        SERVER_JIT = os.path.join(OUT, "server-jit", "Kerbline.RoomServer")
        PIT = os.path.join(OUT, "aether-pit", "AetherPit")
    if a.game:
        GAME = os.path.abspath(a.game)
    if a.what in ("build", "all"):
        build()
    if a.what in ("headless", "all"):
        headless(a.n)
    if a.what == "start":
        start(a.n)
    if a.what == "trace":
        trace(a.n)
    if a.what in ("window", "all"):
        window(a.n)
    if a.what in ("tiering", "all"):
        tiering(a.n)
    if a.what in ("soak", "all"):
        soak(a.seconds)
    if a.what in ("server", "all"):
        server(a.n)
    if a.what in ("physics", "all"):
        physics(a.n)
    if a.what in ("alloc", "all"):
        alloc(min(a.n, 3) if a.what == "all" else a.n)
    if CRASHES:
        print(f"{len(CRASHES)} runs crashed and ran again: {'; '.join(CRASHES)}")


if __name__ == "__main__":
    main()
