#!/usr/bin/env python3
"""Writes a macOS icon file (.icns) from PNG images: icns.py OUT TYPE=FILE.png ...

TYPE is the slot's four-letter code: ic07 holds 128 pixels, ic08 256, ic09 512, ic10 1024.
Those slots take PNG data as it is.
"""
import struct
import sys

SIDES = {"ic07": 128, "ic08": 256, "ic09": 512, "ic10": 1024}


def png_side(data):
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit("not a PNG")
    width, height = struct.unpack(">II", data[16:24])
    return width, height


def main(out, slots):
    body = b""
    for slot in slots:
        kind, _, path = slot.partition("=")
        if kind not in SIDES:
            raise SystemExit(f"icns.py: unknown slot {kind} (one of {', '.join(SIDES)})")
        data = open(path, "rb").read()
        if png_side(data) != (SIDES[kind], SIDES[kind]):
            raise SystemExit(f"icns.py: {path} is not {SIDES[kind]} pixels square, as {kind} needs")
        body += kind.encode("ascii") + struct.pack(">I", 8 + len(data)) + data
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(body)) + body)


if __name__ == "__main__":
    if len(sys.argv) < 3:
        raise SystemExit(__doc__)
    main(sys.argv[1], sys.argv[2:])
