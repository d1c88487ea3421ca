#!/usr/bin/env python3
"""Why a window start used to die now and then under Xvfb.

Each start runs in a fresh process that opens a raylib window and closes it again. With "probe" the process first
opens and closes an X display connection of its own, as the game's display check once did; with "keep" it opens one
and leaves it open, as the check does now; with "none" it goes straight to the window.

    Xvfb :83 -screen 0 1280x1024x24 &
    DISPLAY=:83 python3 tools/window-start-repro.py src/Kerbline.Desktop/bin/Debug/net10.0/runtimes/linux-x64/native/libraylib.so 150 probe

On Mesa's software GL, "probe" loses about one start in twelve to a segmentation fault (exit -11) inside raylib's
InitWindow -> rlglInit -> rlLoadTexture, a call through a null GL function pointer; "keep" and "none" lose none.
"""
import ctypes
import os
import subprocess
import sys


def child(lib, mode):
    if mode in ("probe", "keep"):
        x11 = ctypes.CDLL("libX11.so.6")
        x11.XOpenDisplay.restype = ctypes.c_void_p
        x11.XCloseDisplay.argtypes = [ctypes.c_void_p]
        display = x11.XOpenDisplay(None)
        if mode == "probe":
            x11.XCloseDisplay(display)
    raylib = ctypes.CDLL(lib)
    raylib.SetTraceLogLevel(5)
    raylib.InitWindow(540, 960, b"repro")
    raylib.CloseWindow()


def main():
    lib, starts, mode = sys.argv[1], int(sys.argv[2]), sys.argv[3]
    if os.environ.get("REPRO_CHILD"):
        child(lib, mode)
        return
    endings = {}
    for _ in range(starts):
        code = subprocess.run([sys.executable, __file__, lib, "1", mode], env=dict(os.environ, REPRO_CHILD="1")).returncode
        endings[code] = endings.get(code, 0) + 1
    print(f"{mode}: exit codes {endings}")


if __name__ == "__main__":
    main()
