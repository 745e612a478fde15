#!/usr/bin/env python3
"""Fault campaign: damaged saves, bad design tables, bad settings and bad command lines against the built game.

usage: bench/fault-campaign.py [ITEM | TEXT]   (only the cases of that item number, or whose name holds TEXT)

About a minute in all; every run is bounded to 60 s.

Builds the Release game, then runs each case in its own temporary data folder, headless unless the case is about
the display, with nothing set in the environment that could send it off this machine (every ZEPHYRINE_* variable
is cleared; the settings a case writes name no server). A case is
  handled  when the game refuses with one clear line on stderr and exit 1, or runs
           (--headless --autopilot --seconds 120 --fixed-dt 0.05 --report r.json) to exit 0 with a sane report
           (customers served > 0, stations > 0) and exactly the warnings expected (each said once, no other new
           warning or error), with no stack trace on the terminal, plus the case's own checks;
  badly    otherwise: a crash, a refusal of several lines, exit 0 with a dead scene, a bad value taken silently, a
           warning said twice, a stack trace.
Warnings a clean run gives too (a baseline run) are not held against a case. Bad tables are a copy of the built
Resources folder with one value changed, given with --resources; for them `tables check` must also fail and name
the file and the field. Prints one line per case and "tried N, handled H, badly B"; exits 1 when any is badly.
"""
import json, os, random, re, shutil, sqlite3, stat, subprocess, sys, tempfile, time

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
only = sys.argv[1] if len(sys.argv) > 1 else None
subprocess.run(["dotnet", "build", "src/Zephyrine", "-c", "Release", "-v", "quiet", "-nologo"], cwd=root, check=True, stdout=subprocess.DEVNULL)
game = os.path.join(root, "src/Zephyrine/bin/Release/net10.0/Zephyrine.dll")
resources = os.path.join(os.path.dirname(game), "Resources")
work = tempfile.mkdtemp(prefix="zephyrine-faults-")
SECONDS = 120
TIMEOUT = 60
PLAY = ["--headless", "--autopilot", "--seconds", str(SECONDS), "--fixed-dt", "0.05", "--seed", "1"]
STACK = re.compile(r"(?m)^\s+at [\w.`<>$|\[\]]+[.(]|Unhandled exception|--- End of inner exception")

# Only loopback, only what the case sets: nothing of the caller's deployment settings or desktop.
base_env = {k: v for k, v in os.environ.items() if not k.startswith("ZEPHYRINE_") and k not in ("DISPLAY", "WAYLAND_DISPLAY")}
base_env["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1"


def run(args, env=None, cwd=None):
    """Runs the game; gives (exit code, stdout, stderr). A signal is 128 + its number; a hang is killed and is None."""
    full_env = dict(base_env, **(env or {}))
    p = subprocess.Popen([b"dotnet", os.fsencode(game)] + [a if isinstance(a, bytes) else a.encode() for a in args],
                         stdout=subprocess.PIPE, stderr=subprocess.PIPE, env=full_env, cwd=cwd or work)
    try:
        out, err = p.communicate(timeout=TIMEOUT)
    except subprocess.TimeoutExpired:
        p.kill()
        out, err = p.communicate()
        return None, out.decode(errors="replace"), err.decode(errors="replace")
    code = p.returncode if p.returncode >= 0 else 128 - p.returncode
    return code, out.decode(errors="replace"), err.decode(errors="replace")


def normal(line, folder):
    return re.sub(r"\d+", "#", line.replace(folder, "<dir>").replace(work, "<work>"))


def warnings(err):
    return [l for l in err.splitlines() if l.startswith("[warning]") or l.startswith("[error]")]


def report_of(folder):
    try:
        with open(os.path.join(folder, "r.json")) as f:
            return json.load(f)
    except (OSError, ValueError):
        return None


def new_folder(name):
    folder = os.path.join(work, re.sub(r"[^\w.-]+", "-", name))
    os.makedirs(folder)
    return folder


# A clean run: its warnings are the baseline; a longer one gives the save the save cases damage.
baseline_dir = new_folder("baseline")
code, out, err = run(PLAY + ["--data-dir", os.path.join(baseline_dir, "data"), "--report", os.path.join(baseline_dir, "r.json")])
baseline = report_of(baseline_dir)
if code != 0 or not baseline or baseline["customersPaid"] <= 0:
    print(f"the clean run is not sane (exit {code}, report {baseline}); stderr:\n{err}")
    sys.exit(2)
baseline_warnings = {normal(l, baseline_dir) for l in warnings(err)}
save_dir = new_folder("save")
save = os.path.join(save_dir, "data")
code, _, err = run(["--headless", "--autopilot", "--seconds", "240", "--fixed-dt", "0.05", "--seed", "1", "--data-dir", save, "--report", os.path.join(save_dir, "r.json")])
save_stage = (report_of(save_dir) or {}).get("stage", 0)
if code != 0 or save_stage < 2:
    print(f"the save to damage did not reach stage 2 (exit {code}, stage {save_stage}); stderr:\n{err}")
    sys.exit(2)
for side in ("zephyrine.lock",):
    if os.path.exists(os.path.join(save, side)):
        os.remove(os.path.join(save, side))
shutil.rmtree(os.path.join(save, "logs"), ignore_errors=True)


class Case:
    def __init__(self, item, name, setup, expect="either", says=None, warns=(), check=None, table=None, play=True):
        self.item, self.name, self.setup, self.expect = item, name, setup, expect
        self.says = says          # what a refusal line or the one warning must name (regex)
        self.warns = warns        # (regex, least, most) of new warnings when it runs
        self.check = check        # (folder, report) -> a reason it is badly, or None
        self.table = table        # (file, field) that `tables check` must name
        self.play = play          # headless autopilot run with a report (else the setup gives all arguments)


def judge(case):
    folder = new_folder(f"{case.item}-{case.name}")
    data = os.path.join(folder, "data")
    args, env = case.setup(folder, data)
    if case.play:
        args = PLAY + ["--data-dir", data, "--report", os.path.join(folder, "r.json")] + args
    code, out, err = run(args, env, cwd=folder)
    if code is None:
        return False, f"did not end within {TIMEOUT} s"
    if STACK.search(out + err):
        return False, f"exit {code} with a stack trace on the terminal"
    if code >= 128:
        first = (err.strip().splitlines() or [""])[0]
        return False, f"crashed (exit {code}) {first[:100]}"
    if code == 1:
        lines = [l for l in err.splitlines() if l.strip()]
        if case.expect == "run":
            return False, f"refused, should run: {lines[0][:120] if lines else ''}"
        if len(lines) != 1 or not lines[0].startswith("zephyrine: "):
            return False, f"refused with {len(lines)} lines on stderr: {' | '.join(lines[:3])[:160]}"
        if case.says and not re.search(case.says, lines[0], re.I):
            return False, f"refused without naming /{case.says}/: {lines[0][:140]}"
        reason = case.check(folder, None) if case.check else None
        if reason:
            return False, reason
        reason = tables_check(case, folder)
        return (False, reason) if reason else (True, f"refused: {lines[0][11:140]}")
    if code != 0:
        return False, f"exit {code}: {(err.strip().splitlines() or [''])[0][:140]}"
    if case.expect == "refuse":
        return False, "exit 0: taken without a word" if not warnings(err) else f"exit 0 (should refuse): {warnings(err)[0][:120]}"
    report = report_of(folder)
    if not report:
        return False, "exit 0 without a report"
    if report.get("customersPaid", 0) <= 0 or report.get("unlockedResources", 0) <= 0:
        return False, f"exit 0 with a dead scene: {report.get('customersPaid')} customers served, {report.get('unlockedResources')} stations"
    fresh = [l for l in warnings(err) if normal(l, folder) not in baseline_warnings]
    expected = list(case.warns) + ([(case.says, 1, 1)] if case.says and not case.warns else [])
    for pattern, least, most in expected:
        n = sum(1 for l in fresh if re.search(pattern, l, re.I))
        if n < least:
            return False, f"ran without a warning naming /{pattern}/" + (f"; got: {fresh[0][:100]}" if fresh else " (silently taken)")
        if n > most:
            return False, f"said {n} times: {[l for l in fresh if re.search(pattern, l, re.I)][0][:110]}"
    other = [l for l in fresh if not any(re.search(p, l, re.I) for p, _, _ in expected)]
    if other:
        return False, f"{len(other)} unexpected warning(s): {other[0][:120]}"
    reason = case.check(folder, report) if case.check else None
    if reason:
        return False, reason
    reason = tables_check(case, folder)
    if reason:
        return False, reason
    said = [l for l in fresh if expected and re.search(expected[0][0], l, re.I)]
    return True, f"ran, {report['customersPaid']} served" + (f"; {said[0][:110]}" if said else "")


def tables_check(case, folder):
    if not case.table:
        return None
    file, field = case.table
    code, out, err = run(["tables", "check", "--out", os.path.join(folder, "res", "Tables")], cwd=folder)
    if code is None or code >= 128 or STACK.search(out + err):
        return f"tables check crashed (exit {code})"
    if file is None:  # the unchanged tables: the check must pass
        return None if code == 0 else f"tables check fails on unchanged tables: {(out + err).strip().splitlines()[-1][:100]}"
    if code == 0:
        return f"tables check passes although {file}{' ' + field if field else ''} is bad"
    if not any(file in l and (field is None or field in l) for l in (out + err).splitlines()):
        return f"tables check fails without naming {file}{' ' + field if field else ''}"
    return None


# ---- damaged saves (item 5, 6, 7) -----------------------------------------------------------------

def with_save(change):
    def setup(folder, data):
        shutil.copytree(save, data)
        db = os.path.join(data, "prefs.db")
        con = sqlite3.connect(db)
        con.execute("PRAGMA wal_checkpoint(TRUNCATE)")
        con.execute("PRAGMA journal_mode=DELETE")
        con.close()
        for side in ("-wal", "-shm"):
            if os.path.exists(db + side):
                os.remove(db + side)
        # A key the game never writes: after the run it shows whether the old rows were kept.
        con = sqlite3.connect(db)
        con.execute(f"INSERT INTO prefs SELECT '{MARKER}', kind, 424242, NULL, NULL FROM prefs WHERE key = 'GameFlow_LoadingCompleted_StaticModule_GameFlowKey'")
        con.commit()
        con.close()
        change(db)
        return [], {}
    return setup


def damage_index(db):
    con = sqlite3.connect(db)
    page = con.execute("SELECT rootpage FROM sqlite_master WHERE type = 'index'").fetchone()[0]
    size = con.execute("PRAGMA page_size").fetchone()[0]
    con.close()
    with open(db, "r+b") as f:
        f.seek((page - 1) * size)
        f.write(bytes(random.Random(page).randrange(256) for _ in range(size)))


def sql(*statements):
    def change(db):
        con = sqlite3.connect(db)
        for s in statements:
            con.execute(s)
        con.commit()
        con.close()
    return change


def garbage(db):
    with open(db, "wb") as f:
        f.write(random.Random(7).randbytes(32 * 1024))


MARKER = "FaultCampaign_Marker"


def kept_rows(folder, report):
    if stored(folder, MARKER) is None:
        return "the readable rows were not kept: the save started again from nothing"
    if report and report["stage"] < save_stage:
        return f"the stage-{save_stage} save restarted at stage {report['stage']}"
    return None


def stored(folder, key):
    con = sqlite3.connect(f"file:{os.path.join(folder, 'data', 'prefs.db')}?mode=ro", uri=True)
    row = con.execute("SELECT ivalue, svalue FROM prefs WHERE key = ?", (key,)).fetchone()
    con.close()
    return row


def bounded_unlocks(folder, report):
    data = os.path.join(folder, "data")
    size = sum(os.path.getsize(os.path.join(data, f)) for f in os.listdir(data) if f.startswith("prefs.db"))
    if size > 2 << 20:
        return f"the save grew to {size >> 20} MB"
    longest = max((len(l) for l in open(os.path.join(data, "logs", "game.log"), errors="replace")), default=0)
    if longest > 16 * 1024:
        return f"a log line of {longest} characters"
    if report and report.get("firstFrameSeconds", 0) > 2:
        return f"the first frame took {report['firstFrameSeconds']} s"
    ids = (stored(folder, "UnlockedResourceKey")[1] or "").split(",")
    if len(ids) != len(set(ids)):
        return f"{len(ids) - len(set(ids))} duplicate ids kept in the unlock list"
    return None


def owner_only(folder, report):
    data = os.path.join(folder, "data")
    mode = stat.S_IMODE(os.stat(data).st_mode)
    if mode != 0o700:
        return f"the data folder is {mode:o}, not 700"
    for dirpath, dirs, files in os.walk(data):
        for name in files + dirs:
            path = os.path.join(dirpath, name)
            m = stat.S_IMODE(os.lstat(path).st_mode)
            if m & 0o077:
                return f"{os.path.relpath(path, data)} is {m:o}, readable by others"
    return None


def open_modes(folder, data):
    shutil.copytree(save, data)
    os.chmod(data, 0o755)
    for name in os.listdir(data):
        if os.path.isfile(os.path.join(data, name)):
            os.chmod(os.path.join(data, name), 0o644)
    return [], {}


def long_unlock_list(db):
    con = sqlite3.connect(db)
    ids = con.execute("SELECT svalue FROM prefs WHERE key = 'UnlockedResourceKey'").fetchone()[0]
    huge = ",".join([ids] * (10_000_000 // (len(ids) + 1)))
    con.execute("UPDATE prefs SET svalue = ? WHERE key = 'UnlockedResourceKey'", (huge,))
    con.commit()
    con.close()


SAVE = r"prefs\.db|preferences file"
cases = [
    Case(5, "index damaged, rows readable", with_save(damage_index), expect="run", warns=[(SAVE, 1, 1)], check=kept_rows),
    Case(5, "an extra column", with_save(sql("ALTER TABLE prefs ADD COLUMN extra TEXT")), expect="run", warns=[(SAVE, 1, 1)], check=kept_rows),
    Case(5, "no primary key, a duplicate row", with_save(sql(
        "CREATE TABLE p2(key TEXT NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT)",
        "INSERT INTO p2 SELECT * FROM prefs", "INSERT INTO p2 SELECT * FROM prefs WHERE key = 'UnlockedResourceKey'",
        "DROP TABLE prefs", "ALTER TABLE p2 RENAME TO prefs")), expect="run", warns=[(SAVE, 1, 1)], check=kept_rows),
    Case(5, "nothing readable", with_save(garbage), expect="run", warns=[(SAVE, 1, 1)]),
    Case(6, "a 10 MB unlock list", with_save(long_unlock_list), expect="run", warns=[(r"unlock", 0, 1)], check=bounded_unlocks),
    Case(7, "a fresh data folder", lambda f, d: ([], {}), expect="run", check=owner_only),
    Case(7, "a 0644 save in a 0755 folder", open_modes, expect="run", check=owner_only),
]

# ---- bad design tables (item 2) ------------------------------------------------------------------


def with_tables(change):
    def setup(folder, data):
        res = os.path.join(folder, "res")
        shutil.copytree(resources, res)
        change(res)
        return ["--resources", res], {}
    return setup


def set_value(file, field, value, row=0):
    def change(res):
        path = os.path.join(res, "Tables", file + ".json")
        with open(path) as f:
            table = json.load(f)
        table["Rows"][row][field] = value
        with open(path, "w") as f:
            json.dump(table, f, indent=1)
    return change


def remove(relative):
    return lambda res: os.remove(os.path.join(res, relative))


def empty(relative):
    return lambda res: open(os.path.join(res, relative), "w").close()


def cut(relative):
    def change(res):
        path = os.path.join(res, relative)
        text = open(path).read()
        open(path, "w").write(text[: len(text) // 2])
    return change


cases += [
    Case(2, "unchanged tables (control)", with_tables(lambda res: None), expect="run", table=(None, None)),
    Case(2, "MaxStorageVolume 2147483647", with_tables(set_value("ResourcePointDataConfig", "MaxStorageVolume", 2147483647)),
         says="MaxStorageVolume", table=("ResourcePointDataConfig", "MaxStorageVolume")),
    Case(2, "MaxCustomerNumber -3", with_tables(set_value("UnlockDataConfig", "MaxCustomerNumber", -3)),
         says="MaxCustomerNumber", table=("UnlockDataConfig", "MaxCustomerNumber")),
    Case(2, "staff-level table missing", with_tables(remove("Tables/LevelDataConfig.json")), says="LevelDataConfig", table=("LevelDataConfig", None)),
    Case(2, "staff-level table empty", with_tables(empty("Tables/LevelDataConfig.json")), says="LevelDataConfig", table=("LevelDataConfig", None)),
    Case(2, "staff-level table cut", with_tables(cut("Tables/LevelDataConfig.json")), says="LevelDataConfig", table=("LevelDataConfig", None)),
    Case(2, "scene layout missing", with_tables(remove("Scenes/Restaurant.json")), says=r"Restaurant\.json|layout", table=("Restaurant.json", None)),
]

# ---- bad settings (item 11) ----------------------------------------------------------------------


def settings(values=None, folder_in_place=False):
    def setup(folder, data):
        os.makedirs(data)
        path = os.path.join(data, "settings.json")
        if folder_in_place:
            os.makedirs(path)
        else:
            with open(path, "w") as f:
                json.dump(values, f)
        return [], {}
    return setup


cases += [Case(11, "good settings (control)", settings({"adFillRate": 0.5, "adLoadSeconds": 1}), expect="run")]
for key, value in [("adFillRate", 5), ("adFillRate", -1), ("adLoadSeconds", -1), ("adCloseDelaySeconds", -1),
                   ("adRewardedSeconds", 1e30), ("adBackend", "bogus"), ("apiHost", {"host": "x"}),
                   ("logMailSmtpPort", 99999), ("netConnectTimeout", -1), ("pushPollSeconds", -1)]:
    cases.append(Case(11, f"{key} {json.dumps(value)}", settings({key: value}), says=key))
cases.append(Case(11, "a folder in place of settings.json", settings(folder_in_place=True), says=r"settings\.json"))

# ---- bad command lines and start-up (items 1, 12) ------------------------------------------------


def dead_display():
    n = 155
    while os.path.exists(f"/tmp/.X11-unix/X{n}") or os.path.exists(f"/tmp/.X{n}-lock"):
        n += 1
    return f":{n}"


def nothing_named_fffd(folder, report):
    bad = [n for n in os.listdir(os.fsencode(folder)) if "\ufffd".encode() in n]
    return f"wrote {bad[0].decode()} instead" if bad else None


def lock_folder(folder, data):
    os.makedirs(os.path.join(data, "zephyrine.lock"))
    return [], {}


def organic(folder, report):
    row = stored(folder, "AppsFlyerOrganicInstall")
    # Organic is the default and is not stored; an invite stores 0.
    return None if row is None or row[0] == 1 else "the malformed link counted as an invite"


cases += [
    Case(1, "no DISPLAY (control)", lambda f, d: (["--frames", "5", "--data-dir", d], {}), expect="refuse", says="display", play=False),
    Case(1, "a DISPLAY nobody answers on", lambda f, d: (["--frames", "5", "--data-dir", d], {"DISPLAY": dead_display()}), expect="refuse", says="display", play=False),
    Case(12, "a data folder that is not UTF-8", lambda f, d: (["--headless", "--frames", "5", "--data-dir", os.fsencode(f) + b"/data\xff"], {}),
         expect="refuse", says="UTF-8", check=nothing_named_fffd, play=False),
    Case(12, "a report path that is not UTF-8", lambda f, d: (["--headless", "--frames", "5", "--data-dir", d, "--report", os.fsencode(f) + b"/r\xfe.json"], {}),
         expect="refuse", says="UTF-8", check=nothing_named_fffd, play=False),
    Case(12, "a folder in place of zephyrine.lock", lock_folder, expect="refuse", says=r"^(?!.*permission denied).*(folder|directory)"),
    # The link comes first on the command line.
    Case(12, "a malformed invite link", lambda f, d: (["zephyrine://invite?referrerUID"] + PLAY + ["--data-dir", d, "--report", os.path.join(f, "r.json")], {}),
         expect="run", warns=[(r"invite", 1, 1)], check=organic, play=False),
]

started = time.time()
tried = handled = 0
for case in cases:
    if only and (case.item != int(only) if only.isdigit() else only.lower() not in case.name.lower()):
        continue
    tried += 1
    ok, reason = judge(case)
    handled += ok
    print(f"{'handled' if ok else 'badly':8} {case.item:>2}  {case.name}: {reason}", flush=True)

print(f"tried {tried}, handled {handled}, badly {tried - handled}  ({time.time() - started:.0f} s; baseline warnings not counted: {len(baseline_warnings)})")
shutil.rmtree(work, ignore_errors=True)
sys.exit(0 if handled == tried else 1)
