#!/usr/bin/env python3
"""Checks the Windows and macOS downloads hold what they must: check_release.py DIST VERSION.

The Windows zip: Zephyrine.exe and every native library its Zephyrine.deps.json names.
The macOS zip: Zephyrine.app with its Info.plist (executable, icon, version, the zephyrine:// scheme),
the executable marked runnable, the icon a real .icns, and every native library its deps.json names.
"""
import json
import os
import plistlib
import stat
import sys
import zipfile


def fail(message):
    print(f"release check: {message}")
    sys.exit(1)


def natives(deps_text):
    names = set()
    for target in json.loads(deps_text)["targets"].values():
        for entry in target.values():
            names.update(os.path.basename(path) for path in entry.get("native", {}))
    return names


def check_windows(path):
    with zipfile.ZipFile(path) as z:
        files = {os.path.basename(n): n for n in z.namelist() if not n.endswith("/")}
        for must in ("Zephyrine.exe", "Zephyrine.dll", "Zephyrine.deps.json", "raylib.dll", "e_sqlite3.dll", "cimgui.dll"):
            if must not in files:
                fail(f"{path} has no {must}")
        missing = sorted(natives(z.read(files["Zephyrine.deps.json"])) - files.keys())
        if missing:
            fail(f"{path} lacks native libraries its deps.json names: {', '.join(missing)}")
        if not any(n.endswith("/Resources/Tables/LevelDataConfig.json") for n in z.namelist()):
            fail(f"{path} has no Resources folder beside the game")


def check_macos(path, version):
    app = "Zephyrine.app/Contents/"
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        if app + "Info.plist" not in names:
            fail(f"{path} has no {app}Info.plist")
        plist = plistlib.loads(z.read(app + "Info.plist"))
        exe = app + "MacOS/" + plist.get("CFBundleExecutable", "")
        if exe not in names:
            fail(f"Info.plist names the executable {exe}, which the bundle does not hold")
        if not stat.S_IMODE(z.getinfo(exe).external_attr >> 16) & 0o100:
            fail(f"{exe} is not marked executable")
        icon = app + "Resources/" + plist.get("CFBundleIconFile", "")
        if icon not in names or z.read(icon)[:4] != b"icns":
            fail(f"Info.plist names the icon {icon}, which is not an .icns in the bundle")
        if plist.get("CFBundleShortVersionString") != version or plist.get("CFBundlePackageType") != "APPL":
            fail(f"Info.plist has version {plist.get('CFBundleShortVersionString')!r}, not {version!r}, or is not an application")
        schemes = [s for t in plist.get("CFBundleURLTypes", []) for s in t.get("CFBundleURLSchemes", [])]
        if "zephyrine" not in schemes:
            fail(f"Info.plist does not claim the zephyrine:// scheme (schemes: {schemes})")
        files = {os.path.basename(n) for n in names if n.startswith(app + "MacOS/") and not n.endswith("/")}
        for must in ("Zephyrine.dll", "libraylib.dylib", "libe_sqlite3.dylib", "libcimgui.dylib", "libhostfxr.dylib"):
            if must not in files:
                fail(f"{path} has no {app}MacOS/{must}")
        deps = z.read(app + "MacOS/Zephyrine.deps.json")
        debugger_only = {"createdump", "libmscordaccore.dylib", "libmscordbi.dylib"}
        missing = sorted(natives(deps) - files - debugger_only)
        if missing:
            fail(f"{path} lacks native libraries its deps.json names: {', '.join(missing)}")
        if app + "MacOS/Resources/Tables/LevelDataConfig.json" not in names:
            fail(f"{path} has no Resources folder beside the game")


def main():
    dist, version = sys.argv[1], sys.argv[2]
    check_windows(os.path.join(dist, f"zephyrine-{version}-win-x64.zip"))
    check_macos(os.path.join(dist, f"zephyrine-{version}-osx-arm64.zip"), version)
    print("the Windows and macOS downloads hold what they must")


if __name__ == "__main__":
    main()
