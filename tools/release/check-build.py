#!/usr/bin/env python3
"""Checks a published folder before it is packed: the game's assemblies are compiled ready-to-run, the
runtime, the native window library, the content and the fonts are beside it, the benchmarks are not,
and on Windows the program is a 64-bit window program. Prints one line; exits 1 naming every problem.

Usage: check-build.py FOLDER linux-x64|win-x64"""
import os
import struct
import sys


def pe_header(path):
    """(machine, optional-header magic, subsystem) of a PE file, or None when it is not one."""
    with open(path, "rb") as f:
        data = f.read(4096)
    if data[:2] != b"MZ":
        return None
    off = struct.unpack_from("<I", data, 0x3C)[0]
    if data[off:off + 4] != b"PE\0\0":
        return None
    machine = struct.unpack_from("<H", data, off + 4)[0]
    magic, = struct.unpack_from("<H", data, off + 24)
    subsystem, = struct.unpack_from("<H", data, off + 24 + 68)
    return machine, magic, subsystem


def main(folder, rid):
    windows = rid.startswith("win")
    problems = []
    need = [os.path.join("content", "scenes", "Menu.json"), os.path.join("fonts", "DejaVuSans.ttf"), "wildpaw.png"]
    need += ["Game.exe", "coreclr.dll", "raylib.dll"] if windows else ["Game", "libcoreclr.so", "libraylib.so"]
    problems += [f"{n} is missing" for n in need if not os.path.exists(os.path.join(folder, n))]
    # The benchmarks are a developer's tool and stay out of the player's build.
    if os.path.exists(os.path.join(folder, "Benchmarks.dll")):
        problems.append("Benchmarks.dll is in it")
    for dll in ("Game.dll", "Engine.dll", "Engine.Desktop.dll"):
        path = os.path.join(folder, dll)
        header = pe_header(path) if os.path.exists(path) else None
        # Plain IL is a 32-bit PE image; a ready-to-run one carries 64-bit native code.
        if header is None or header[1] != 0x20B:
            problems.append(f"{dll} is not compiled ready-to-run")
    if windows and os.path.exists(os.path.join(folder, "Game.exe")):
        exe = pe_header(os.path.join(folder, "Game.exe"))
        if exe is None or exe[0] != 0x8664:
            problems.append("Game.exe is not a 64-bit x86 Windows program")
        elif exe[2] != 2:
            problems.append(f"Game.exe is not a window program (subsystem {exe[2]})")
    if problems:
        print(f"release: FAILED: {rid} build: " + "; ".join(problems))
        return 1
    what = "Game.exe is an x64 window program; " if windows else ""
    print(f"{rid} build: {what}ready-to-run assemblies; the runtime, the window library, the content and the fonts beside them; no benchmarks")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1], sys.argv[2]))
