#!/usr/bin/env python3
"""kill -9 at random moments: the save store must never be damaged and lose at most a second.

usage: bench/kill-9.py [ROUNDS]   (default 100; about two seconds a round)

Part one kills the game itself, playing at real-time pacing (headless, autopilot, no fixed step), ROUNDS times on
one data folder, and after each kill checks the database (SQLite integrity check, no file moved aside, the next
start logs no damage). Part two kills tests/Engine.CrashProbe, which prints every value the moment it is stored,
ROUNDS times, so the play lost to each kill is measured exactly: the time between the last value on disk being
printed and the kill.
"""
import glob, os, random, shutil, signal, sqlite3, subprocess, sys, tempfile, time

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
rounds = int(sys.argv[1]) if len(sys.argv) > 1 else 100
rng = random.Random(20251226)
subprocess.run(["dotnet", "build", "src/Zephyrine", "-c", "Release", "-v", "quiet", "-nologo"], cwd=root, check=True, stdout=subprocess.DEVNULL)
subprocess.run(["dotnet", "build", "tests/Engine.CrashProbe", "-c", "Release", "-v", "quiet", "-nologo"], cwd=root, check=True, stdout=subprocess.DEVNULL)
game = os.path.join(root, "src/Zephyrine/bin/Release/net10.0/Zephyrine.dll")
probe = os.path.join(root, "tests/Engine.CrashProbe/bin/Release/net10.0/Zephyrine.Engine.CrashProbe.dll")
work = tempfile.mkdtemp(prefix="zephyrine-kill-")
failures = []


def check_store(folder, label):
    db = os.path.join(folder, "prefs.db")
    if os.path.exists(db):
        con = sqlite3.connect(f"file:{db}?mode=ro", uri=True)
        result = con.execute("PRAGMA integrity_check").fetchone()[0]
        con.close()
        if result != "ok":
            failures.append(f"{label}: integrity check says {result}")
    aside = glob.glob(os.path.join(folder, "prefs.db.corrupt-*"))
    if aside:
        failures.append(f"{label}: moved aside {aside}")


# Part one: the game.
data = os.path.join(work, "game")
started = time.time()
for n in range(1, rounds + 1):
    p = subprocess.Popen(["dotnet", game, "--headless", "--autopilot", "--verbose", "--data-dir", data],
                         stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    for line in p.stdout:
        if "on the headless backend" in line or "damaged" in line.lower():
            if "damaged" in line.lower():
                failures.append(f"game round {n}: {line.strip()}")
            break
    time.sleep(rng.uniform(0.1, 2.0))  # anywhere in loading, entering the restaurant or playing
    p.send_signal(signal.SIGKILL)
    p.wait()
    p.stdout.close()
    check_store(data, f"game round {n}")
game_seconds = time.time() - started
con = sqlite3.connect(f"file:{os.path.join(data, 'prefs.db')}?mode=ro", uri=True)
keys = con.execute("SELECT count(*) FROM prefs").fetchone()[0]
con.close()

# Part two: the probe, for the exact loss.
data = os.path.join(work, "probe")
losses = []
for n in range(1, rounds + 1):
    p = subprocess.Popen(["dotnet", probe, data], stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True, bufsize=1)
    printed = []  # (time, value)
    first = p.stdout.readline()
    printed.append((time.monotonic(), int(first)))
    deadline = time.monotonic() + rng.uniform(0.5, 1.5)
    os.set_blocking(p.stdout.fileno(), False)
    while time.monotonic() < deadline:
        chunk = p.stdout.readline()
        if chunk:
            printed.append((time.monotonic(), int(chunk)))
        else:
            time.sleep(0.001)
    killed = time.monotonic()
    p.send_signal(signal.SIGKILL)
    p.wait()
    rest = p.stdout.read() or ""
    for v in rest.split():
        printed.append((killed, int(v)))
    err = p.stderr.read()
    if err.strip():
        failures.append(f"probe round {n}: {err.strip()}")
    check_store(data, f"probe round {n}")
    con = sqlite3.connect(f"file:{os.path.join(data, 'prefs.db')}?mode=ro", uri=True)
    row = con.execute("SELECT ivalue FROM prefs WHERE key = 'probe.counter'").fetchone()
    con.close()
    value = row[0] if row else 0
    # Lost: from the first printed value that did not reach the disk to the kill.
    lost = killed - min((t for t, v in printed if v > value), default=killed)
    losses.append(max(0.0, lost))

print(f"game: {rounds} kills in {game_seconds:.0f} s, {keys} keys in the store")
print(f"probe: {rounds} kills; play lost per kill: max {max(losses):.3f} s, mean {sum(losses)/len(losses):.3f} s")
print(f"damaged stores: {sum('integrity' in f for f in failures)}, moved-aside files: {sum('moved aside' in f for f in failures)}")
if max(losses) > 1.0:
    failures.append(f"a kill lost {max(losses):.3f} s")
for f in failures:
    print("FAIL", f)
shutil.rmtree(work, ignore_errors=True)
sys.exit(1 if failures else 0)
